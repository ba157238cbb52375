using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Veltaro.Tests.desktop;

/// <summary>
/// The framework assemblies the shipped program precompiles into its one composite image (the list in
/// src/Veltaro.Desktop's project). A method of the image that names a type of an assembly outside the image is not
/// precompiled and is compiled as the game starts, so every assembly the listed ones name is listed too, but for the
/// few whose types only code the start-up never runs names.
/// </summary>
public sealed class PrecompiledImageTests
{
    /// <summary>
    /// Named by the listed assemblies, but only from code the start-up does not run: the network stack and its
    /// cryptography (the HTTP client is made at start, its connections are not), the XML library's tracing, code
    /// emission and expression trees, the process class's file versions.
    /// </summary>
    private static readonly string[] LeftOutOnPurpose =
    [
        "System.Net.Primitives", "System.Net.Security", "System.Net.Quic", "System.Net.Sockets", "System.Net.NameResolution",
        "System.Net.NetworkInformation", "System.Security.Cryptography", "System.Diagnostics.DiagnosticSource",
        "System.IO.Compression.Brotli", "System.Threading.Channels", "System.Diagnostics.TraceSource",
        "System.Reflection.Emit", "System.Linq.Expressions",
    ];

    private static List<string> ListedAssemblies()
    {
        string project = File.ReadAllText(Path.Combine(app.LayeringTests.Root, "src", "Veltaro.Desktop", "Veltaro.Desktop.csproj"));
        Match list = Regex.Match(project, "<_StartupFrameworkAssemblies>([^<]*)</_StartupFrameworkAssemblies>");
        Assert.True(list.Success, "the project lists no start-up framework assemblies");
        return list.Groups[1].Value.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Fact]
    public void Every_framework_assembly_a_listed_one_names_is_in_the_image_or_left_out_on_purpose()
    {
        List<string> listed = ListedAssemblies();
        // this process runs on the same framework version the program ships
        string framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var outside = new List<string>();
        foreach (string name in listed)
        {
            string file = Path.Combine(framework, name + ".dll");
            Assert.True(File.Exists(file), name + " is listed but is not a framework assembly");
            using var pe = new PEReader(File.OpenRead(file));
            MetadataReader md = pe.GetMetadataReader();
            foreach (AssemblyReferenceHandle h in md.AssemblyReferences)
            {
                string referenced = md.GetString(md.GetAssemblyReference(h).Name);
                bool frameworkAssembly = File.Exists(Path.Combine(framework, referenced + ".dll"));
                if (frameworkAssembly && !listed.Contains(referenced) && !LeftOutOnPurpose.Contains(referenced))
                    outside.Add(name + " names " + referenced);
            }
        }
        Assert.Empty(outside);
    }
}
