/*
 * Runs the packer on the arguments and returns its exit code.
 */
using System.Text;
using Veltaro.ContentPack;

Console.OutputEncoding = new UTF8Encoding(false);
return ContentPacker.Run(args, Console.Out, Console.Error);
