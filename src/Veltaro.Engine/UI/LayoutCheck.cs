using System.Numerics;
using System.Text;

namespace Veltaro.Engine.UI;

/// <summary>What <see cref="LayoutCheck"/> found wrong with a screen.</summary>
public enum LayoutFault
{
    /// <summary>A text's drawn lines lie over another text or over a button it is not part of.</summary>
    Overlap,

    /// <summary>A button whose centre another element takes: a press there goes elsewhere.</summary>
    Covered,

    /// <summary>A text that does not fit its box (lines or a word cut off) or its mask or the screen.</summary>
    Cut,

    /// <summary>A text drawn smaller than the smallest size at the reference screen.</summary>
    Small,

    /// <summary>A character the loaded font lacks, drawn as "?".</summary>
    Glyph,
}

/// <summary>One fault: the element's path, the other element's path where there are two, and what is wrong.</summary>
public sealed record LayoutFinding(LayoutFault Fault, string Path, string? Other, string Detail)
{
    public override string ToString() =>
        Other == null ? $"{Fault.ToString().ToLowerInvariant()} {Path}: {Detail}" : $"{Fault.ToString().ToLowerInvariant()} {Path} / {Other}: {Detail}";
}

/// <summary>
/// Walks the UI as the last frame drew it and reports what a player would see as broken: texts over texts or over
/// buttons they do not belong to, buttons another element takes the press from (by the event system's own hit test),
/// texts cut by their box, their mask or the screen (measured with the renderer's font), texts below
/// <see cref="MinimumSize"/> at the 720x1280 reference, and characters the font lacks. Only the layer the player can
/// use is looked at: what lies under a full-screen layer that takes every press (a dialog's shade) is left out.
/// Overlaps made on purpose are declared on the node with <see cref="LayoutOverlap"/>. Texts inside a scroll view
/// may run past its edge (the player scrolls to them).
/// </summary>
public static class LayoutCheck
{
    /// <summary>The smallest text size a player reads at the reference screen height.</summary>
    public const int MinimumSize = 16;

    /// <summary>Pixels two boxes may share before they count as lying over each other (edges touching, rounding).</summary>
    private const float Slack = 2f;

    private sealed record TextItem(Text text, int order, RectF box, RectF clip, GameObject? clipper, bool scrolls, float scale);

    private sealed record Press(Selectable button, int order, RectF box, RectF clip, bool scrolls);

    private sealed class Scan
    {
        public readonly List<TextItem> texts = new();
        public readonly List<Press> presses = new();
        public int order;
        public int floor = -1;
        public RectF screen;
    }

    /// <summary>Checks the screen as it stands; the findings in draw order, none when it is fine.</summary>
    public static List<LayoutFinding> Run()
    {
        var findings = new List<LayoutFinding>();
        IPlatform? platform = EngineCore.Platform;
        EventSystem? events = EventSystem.current;
        if (platform == null || events == null || platform.ScreenWidth <= 0 || platform.ScreenHeight <= 0)
            return findings;
        var scan = new Scan { screen = new RectF(0, 0, platform.ScreenWidth, platform.ScreenHeight) };
        float toReference = Canvas.DefaultReferenceHeight / platform.ScreenHeight;
        foreach (Canvas canvas in events.DrawnCanvases())
        {
            if (canvas.gameObject.transform is not RectTransform rt)
                continue;
            Matrix3x2 world = rt.LocalMatrix(Vector2.Zero, Vector2.Zero, false, out Vector2 size);
            Walk(scan, canvas.gameObject, world, size, rt.pivot, 1f, scan.screen, null, false);
        }
        List<TextItem> texts = scan.texts.Where(t => t.order > scan.floor).ToList();
        List<Press> presses = scan.presses.Where(p => p.order > scan.floor).ToList();
        IRenderer? renderer = platform.Renderer;

        foreach (TextItem t in texts)
        {
            string path = t.text.gameObject.Path;
            float drawn = t.text.usedFontSize * t.scale * toReference;
            if (drawn < MinimumSize - 0.01f)
                findings.Add(new(LayoutFault.Small, path, null, $"\"{Short(t.text.text)}\" is drawn at {drawn:0.#} px"));
            if (Missing(t.text.text, renderer) is { } missing)
                findings.Add(new(LayoutFault.Glyph, path, null, $"\"{Short(t.text.text)}\" needs {missing}, which the font lacks"));
            if (t.text.shownLineCount < t.text.lineCount)
                findings.Add(new(LayoutFault.Cut, path, null, $"\"{Short(t.text.text)}\" shows {t.text.shownLineCount} of its {t.text.lineCount} lines"));
            else if (t.text.brokeInsideWord)
                findings.Add(new(LayoutFault.Cut, path, null, $"\"{Short(t.text.text)}\" breaks a word its box is too narrow for"));
            if (!t.scrolls && !Inside(t.box, t.clip))
            {
                string by = t.clipper == null ? "the screen edge" : t.clipper.Path;
                findings.Add(new(LayoutFault.Cut, path, t.clipper?.Path, $"\"{Short(t.text.text)}\" is cut by {by}"));
            }
        }

        for (int i = 0; i < texts.Count; i++)
        {
            TextItem a = texts[i];
            RectF shown = a.box.Intersect(a.clip);
            for (int j = i + 1; j < texts.Count; j++)
            {
                TextItem b = texts[j];
                if (Shares(shown, b.box.Intersect(b.clip)) && !LayoutOverlap.Allows(a.text.gameObject, b.text.gameObject))
                    findings.Add(new(LayoutFault.Overlap, a.text.gameObject.Path, b.text.gameObject.Path,
                        $"\"{Short(a.text.text)}\" and \"{Short(b.text.text)}\" are drawn over each other"));
            }
            foreach (Press p in presses)
            {
                GameObject button = p.button.gameObject;
                if (LayoutOverlap.IsWithin(a.text.gameObject, button) || !Shares(shown, p.box.Intersect(p.clip))
                    || LayoutOverlap.Allows(a.text.gameObject, button))
                    continue;
                findings.Add(new(LayoutFault.Overlap, a.text.gameObject.Path, button.Path,
                    $"\"{Short(a.text.text)}\" lies over a button it is not part of"));
            }
        }

        foreach (Press p in presses)
        {
            var centre = new Vector2(p.box.X + p.box.Width / 2, p.box.Y + p.box.Height / 2);
            if (!p.clip.Contains(centre) || !scan.screen.Contains(centre))
                continue; // scrolled or panned out of sight
            GameObject button = p.button.gameObject;
            GameObject? hit = events.Raycast(centre).gameObject;
            GameObject? takes = EventSystem.GetEventHandler<IPointerDownHandler>(hit) ?? EventSystem.GetEventHandler<IPointerClickHandler>(hit);
            if (takes == button || hit == null || LayoutOverlap.Allows(hit, button))
                continue;
            findings.Add(new(LayoutFault.Covered, button.Path, hit.Path, "a press at its centre goes to the other"));
        }
        return findings;
    }

    private static void Walk(Scan scan, GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha, RectF clip,
        GameObject? clipper, bool scrolls)
    {
        IReadOnlyList<Component> comps = go.Components;
        alpha = UiMath.NodeLook(comps, alpha, out bool clips, out bool hideGraphics, out bool letsThrough);
        int order = ++scan.order;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        RectF box = Bounds(world, local);
        float scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c._enabledHooked)
                continue;
            if (c is Text text && !hideGraphics && alpha > 0 && text.color.A > 0 && text.text.Trim().Length > 0)
            {
                RectF lines = Bounds(world, text.GetTextBounds());
                if (lines.Overlaps(clip))
                    scan.texts.Add(new TextItem(text, order, lines, clip, clipper, scrolls, scale));
            }
            else if (c is Graphic gr && gr.raycastTarget && !gr.passThrough && !letsThrough && Inside(scan.screen, box.Intersect(clip), 1f)
                     && box.Width >= scan.screen.Width - 1 && box.Height >= scan.screen.Height - 1)
            {
                scan.floor = order; // a layer that takes every press: what lies under it is out of the player's reach
            }
            else if (c is Selectable s && alpha > 0 && s.IsInteractable() && TakesPresses(go))
            {
                scan.presses.Add(new Press(s, order, box, clip, scrolls));
            }
        }
        if (clips)
        {
            clip = clip.Intersect(box);
            clipper = go;
        }
        scrolls |= go.GetComponent<ScrollRect>() is { enabled: true };
        IReadOnlyList<GameObject> children = go.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (UiMath.ShownChild(children[i], size, pivot, world, false, out Matrix3x2 childWorld, out Vector2 childSize, out Vector2 childPivot))
                Walk(scan, children[i], childWorld, childSize, childPivot, alpha, clip, clipper, scrolls);
        }
    }

    /// <summary>Whether a press can land on the element at all: it or something under it is a hit target.</summary>
    private static bool TakesPresses(GameObject go)
    {
        foreach (Graphic g in go.GetComponentsInChildren<Graphic>())
        {
            if (g.raycastTarget && g.enabled)
                return true;
        }
        return false;
    }

    private static RectF Bounds(in Matrix3x2 world, RectF local)
    {
        Vector2 a = Vector2.Transform(new Vector2(local.X, local.Y), world);
        Vector2 b = Vector2.Transform(new Vector2(local.XMax, local.Y), world);
        Vector2 c = Vector2.Transform(new Vector2(local.XMax, local.YMax), world);
        Vector2 d = Vector2.Transform(new Vector2(local.X, local.YMax), world);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Inside(RectF inner, RectF outer, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.Y >= outer.Y - slack && inner.XMax <= outer.XMax + slack && inner.YMax <= outer.YMax + slack;

    private static bool Shares(RectF a, RectF b)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > Slack && h > Slack;
    }

    private static string? Missing(string text, IRenderer? renderer)
    {
        if (renderer == null)
            return null;
        var missing = new List<string>();
        foreach (Rune r in text.EnumerateRunes())
        {
            if (r.Value > 0x20 && !renderer.HasGlyph(r.Value))
                missing.Add($"U+{r.Value:X4}");
        }
        return missing.Count == 0 ? null : string.Join(", ", missing.Distinct());
    }

    private static string Short(string s)
    {
        string one = s.Replace('\n', ' ');
        return one.Length <= 40 ? one : one[..37] + "...";
    }
}
