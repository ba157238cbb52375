/*
 * Looks for a font file in two passes and lists the characters to load from it. The first pass
 * tests known paths under each font root, which is cheap; only when none exists does the second
 * search the roots' whole trees by file name. A hit means the file exists, not that it has been
 * parsed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Veltaro.Engine;

/// <summary>Finds a TrueType font on the machine and the code points the shipped languages need.</summary>
public static class SystemFonts
{
    private static readonly string[] Candidates =
    [
        "dejavu/DejaVuSans.ttf", "truetype/dejavu/DejaVuSans.ttf", "TTF/DejaVuSans.ttf",
        "noto/NotoSans-Regular.ttf", "truetype/noto/NotoSans-Regular.ttf",
        "liberation/LiberationSans-Regular.ttf", "truetype/liberation/LiberationSans-Regular.ttf",
        "truetype/liberation2/LiberationSans-Regular.ttf",
    ];

    /// <summary>The path of the first usable font, or null.</summary>
    public static string? FindTrueType()
    {
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts" };
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The profile path can be empty, and combining it would give paths relative to the working
        // directory.
        if (!string.IsNullOrEmpty(home))
        {
            roots.Add(Path.Combine(home, ".local/share/fonts"));
            roots.Add(Path.Combine(home, ".fonts"));
        }
        if (OperatingSystem.IsWindows())
            roots.Add(Environment.GetFolderPath(Environment.SpecialFolder.Fonts));
        if (OperatingSystem.IsMacOS())
            roots.Add("/Library/Fonts");
        // Root comes before font here: any candidate under an earlier root wins over a preferred
        // one under a later root.
        foreach (string root in roots)
        {
            foreach (string c in Candidates)
            {
                string p = Path.Combine(root, c);
                if (File.Exists(p))
                    return p;
            }
        }
        // The order turns round here: a preferred file name is sought in every root before the
        // next name.
        foreach (string name in new[] { "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "arial.ttf", "Arial.ttf" })
        {
            foreach (string root in roots.Where(Directory.Exists))
            {
                try
                {
                    // Folders are read lazily, so the search stops at the first hit, and a read
                    // error arises inside this try.
                    string? hit = Directory.EnumerateFiles(root, name, SearchOption.AllDirectories).FirstOrDefault();
                    if (hit != null)
                        return hit;
                }
                catch (Exception)
                {
                    // unreadable folder: try the next
                }
            }
        }
        return null;
    }

    /// <summary>Basic Latin, Latin-1, Latin Extended-A, general punctuation, the euro sign and a few symbols.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
            list.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++)
            list.Add(c);
        for (int c = 0x2010; c <= 0x2027; c++)
            list.Add(c);
        list.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x221E, 0x00D7]);
        // 0x00D7 is already in the second range: 95 + 224 + 24 + 11 entries become 353.
        return list.Distinct().ToArray();
    }
}
