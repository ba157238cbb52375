using System.Globalization;

namespace Veltaro.Engine;

/// <summary>Moves a damaged file out of the way under a name of its own, so the next save cannot overwrite it.</summary>
public static class AsideFiles
{
    /// <summary>
    /// Renames <paramref name="file"/> to file + ".damaged-" + the UTC time to the millisecond, with "-2", "-3", ...
    /// added when that name is taken (two damaged files in one moment keep both). Returns the new name, or the
    /// old one when the file could not be moved (the reason is logged).
    /// </summary>
    public static string KeepAside(string file)
    {
        string stem = file + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        for (int n = 1; n < 10_000; n++)
        {
            string aside = n == 1 ? stem : stem + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                File.Move(file, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // taken in the meantime by another thread or process: the next name
            }
            catch (Exception e)
            {
                Log.Error($"Could not keep the damaged file '{file}' aside: {e.Message}");
                return file;
            }
        }
        Log.Error($"Could not keep the damaged file '{file}' aside: no free name");
        return file;
    }
}
