namespace Veltaro.Tests.framework;

/// <summary>Clean-up of a test's own data folder.</summary>
internal static class TestFolders
{
    /// <summary>
    /// Removes the folder and what it holds. The record writer of a game just stopped may still be finishing a file
    /// in it on a busy machine, so a folder that is not empty yet is tried again a few times; a folder still there
    /// after that stays behind in the temporary folder rather than failing the test that used it.
    /// </summary>
    public static void Remove(string path)
    {
        for (int attempt = 0; attempt < 20 && Directory.Exists(path); attempt++)
        {
            try
            {
                Directory.Delete(path, true);
            }
            catch (IOException)
            {
                Thread.Sleep(50);
            }
            catch (UnauthorizedAccessException)
            {
                Thread.Sleep(50);
            }
        }
    }
}
