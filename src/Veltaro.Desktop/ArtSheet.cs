using Veltaro.Engine;

namespace Veltaro.Desktop;

/// <summary>
/// The contact sheet of the shipped art: every drawn picture of the packed content at 1x, labelled with its folder
/// and name, then the interface pieces the code paints (stars, plot states, ring, lock, buttons, panels):
/// <c>--showcase icons [--screenshot FILE]</c> (docs/icons.png by default), or <c>--icon-sheet FILE</c>.
/// </summary>
internal static class ArtSheet
{
    public const string DefaultPath = "docs/icons.png";

    /// <summary>Code-painted pieces shown after the pictures.</summary>
    public static readonly string[] PaintedNames =
    [
        "star", "star_empty", "plot_locked", "plot_empty", "plot_built", "ring", "lock",
        "button_primary", "button_secondary", "button_success", "button_refusal", "panel", "card", "panel_header",
    ];

    public static int Write(string path)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "BundledResources", "Client", "art");
        string index = Path.Combine(folder, "index.json");
        if (!File.Exists(index))
        {
            Console.Error.WriteLine("The packed art is missing (" + index + "); build the game first.");
            return 1;
        }
        ArtLibrary? art = ArtLibrary.Parse(File.ReadAllText(index), 1, id =>
        {
            string page = Path.Combine(folder, id + ".png");
            return File.Exists(page) ? File.ReadAllBytes(page) : null;
        });
        if (art == null)
        {
            Console.Error.WriteLine("The packed art index cannot be read: " + index);
            return 1;
        }
        // numbered pictures in number order (icon_leader_2 before icon_leader_10)
        var names = art.Names.OrderBy(n => n.TrimEnd("0123456789".ToCharArray()), StringComparer.Ordinal)
            .ThenBy(n => n.Length).ThenBy(n => n, StringComparer.Ordinal).ToList();
        var library = new SpriteLibrary { DrawnArt = art.Get };
        names.AddRange(PaintedNames);
        ImageData sheet = IconSheet.Render(library, names, 10, n => n.Replace('/', ' ').Replace('_', ' '));
        PngWriter.Write(sheet, path);
        Console.WriteLine($"Contact sheet of {art.Names.Count} pictures written to {Path.GetFullPath(path)}");
        return 0;
    }
}
