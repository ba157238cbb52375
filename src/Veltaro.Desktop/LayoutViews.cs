using System.Globalization;
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Desktop;

/// <summary>
/// The layout check of a showcase beyond its last frame: the map at both ends of its zoom range, each at its pan
/// limits and its middle, checked against the head-up layer over it; then the whole check again, and the map's views,
/// in a landscape window of <see cref="WideWidth"/>x<see cref="WideHeight"/>. One run of the showcase checks all of them.
/// </summary>
internal static class LayoutViews
{
    public const int WideWidth = 1600, WideHeight = 900;

    /// <summary>Frames a new view is given before it is checked: the map's culling and the layout follow it.</summary>
    private const int SettleFrames = 3;

    /// <summary>Frames a new window size is given: the head-up layer's animations settle into their places.</summary>
    private const int ResizeFrames = 60;

    /// <summary>Where the map is moved at each zoom: its pan limits' corners and its middle (0 left or bottom, 1 right or top).</summary>
    private static readonly Vector2[] Pans = [new(0, 0), new(1, 0), new(0, 1), new(1, 1), new(0.5f, 0.5f)];

    /// <summary>Adds what the other views find to <paramref name="findings"/> (each fault once, with the first view that shows it).</summary>
    public static void Check(List<LayoutFinding> findings, HeadlessPlatform platform)
    {
        var seen = new HashSet<(LayoutFault, string, string?)>(findings.Select(f => (f.Fault, f.Path, f.Other)));
        void Add(IEnumerable<LayoutFinding> found, string where)
        {
            foreach (LayoutFinding f in found)
            {
                if (seen.Add((f.Fault, f.Path, f.Other)))
                    findings.Add(where.Length == 0 ? f : f with { Detail = $"{f.Detail} ({where})" });
            }
        }
        Add(MapViews(""), "");
        platform.Resize(WideWidth, WideHeight);
        Frames(ResizeFrames);
        string wide = $"at {WideWidth}x{WideHeight}";
        Add(LayoutCheck.Run(), wide);
        Add(MapViews(" " + wide), wide);
    }

    /// <summary>The map's views checked against the head-up layer; none when no map is on show.</summary>
    private static List<LayoutFinding> MapViews(string suffix)
    {
        var found = new List<LayoutFinding>();
        if (CountryMap.Instance?.map is not ZoomableScrollRect map || !map.gameObject.activeInHierarchy)
            return found;
        float zoom = map.scaleValue;
        Vector2 pan = map.normalizedPosition;
        foreach (float z in new[] { map.scaleMin, map.scaleMax })
        {
            foreach (Vector2 p in Pans)
            {
                map.SetZoom(z);
                map.normalizedPosition = p;
                Frames(SettleFrames);
                string where = string.Create(CultureInfo.InvariantCulture, $"at zoom {z:0.##}, pan {p.X:0.#},{p.Y:0.#}{suffix}");
                found.AddRange(LayoutCheck.RunScrolled(map, where));
            }
        }
        map.SetZoom(zoom);
        map.normalizedPosition = pan;
        Frames(SettleFrames);
        return found;
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            EngineCore.DrawThisFrame();
            EngineCore.RunFrame();
        }
    }
}
