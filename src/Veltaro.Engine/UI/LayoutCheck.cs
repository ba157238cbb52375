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

    /// <summary>Two texts side by side on one line with no gap: they read as one.</summary>
    Touch,

    /// <summary>An element under a dialog's shade that a picture of the dialog hides in part: the rest shows through.</summary>
    Behind,
}

/// <summary>One fault: the element's path, the other element's path where there are two, and what is wrong.</summary>
public sealed record LayoutFinding(LayoutFault Fault, string Path, string? Other, string Detail)
{
    public override string ToString() =>
        Other == null ? $"{Fault.ToString().ToLowerInvariant()} {Path}: {Detail}" : $"{Fault.ToString().ToLowerInvariant()} {Path} / {Other}: {Detail}";
}

/// <summary>
/// Walks the UI as the last frame drew it and reports what a player would see as broken: texts over texts, under
/// pictures drawn after them or over buttons they do not belong to; texts side by side with no gap; buttons another
/// element takes the press from (by the event system's own hit test); texts cut by their box, their mask, their
/// button or the screen (measured with the renderer's font), and pictures cut by their mask; texts below
/// <see cref="MinimumSize"/>, or whose capitals are below <see cref="MinimumCapitals"/>, at the 720x1280 reference;
/// characters the font lacks. The layer the player can use is checked whole; of what lies under a full-screen layer
/// that takes every press (a dialog's shade) only what the dialog hides in part, as the rest shows through the
/// shade. Overlaps made on purpose are declared on the node with <see cref="LayoutOverlap"/>. Texts and pictures
/// inside a scroll view may run past its edge (the player scrolls to them); <see cref="RunScrolled"/> checks that what
/// a scroll view holds can be moved clear of what is drawn over it.
/// </summary>
public static class LayoutCheck
{
    /// <summary>The smallest text size a player reads at the reference screen height.</summary>
    public const int MinimumSize = 16;

    /// <summary>
    /// The smallest height of a drawn capital at the reference screen height: about what a 16 px size gives in a font
    /// measured by its letters' em, where the window's renderer measures a size from the font's ascent to its descent.
    /// </summary>
    public const float MinimumCapitals = 11f;

    /// <summary>
    /// The smallest size a text is drawn at that passes both <see cref="MinimumSize"/> and, with the renderer's font,
    /// <see cref="MinimumCapitals"/>, at the reference screen height.
    /// </summary>
    public static float SmallestReadable =>
        MathF.Max(MinimumSize, MinimumCapitals / (EngineCore.Platform?.Renderer?.CapitalRatio ?? FontMetrics.DefaultCapitalRatio));

    /// <summary>The smallest gap between two texts on one line, as a share of the smaller one's size.</summary>
    public const float MinimumGap = 0.2f;

    /// <summary>Pixels two boxes may share before they count as lying over each other (edges touching, rounding).</summary>
    private const float Slack = 2f;

    /// <summary>How opaque a picture must be drawn to hide what lies under it.</summary>
    private const float Opaque = 0.5f;

    private sealed record TextItem(Text text, int order, RectF box, RectF clip, GameObject? clipper, bool scrolls, float scale,
        GameObject? button, RectF buttonBox)
    {
        public RectF Shown => box.Intersect(clip);
    }

    private sealed record Press(Selectable button, int order, RectF box, RectF clip, bool scrolls);

    private sealed record Picture(Graphic graphic, int order, RectF box, RectF clip, GameObject? clipper, bool scrolls, float alpha, bool sprite)
    {
        public RectF Shown => box.Intersect(clip);
    }

    private sealed class Scan
    {
        public readonly List<TextItem> texts = new();
        public readonly List<Press> presses = new();
        public readonly List<Picture> pictures = new();
        public int order;
        public int floor = -1;
        public int firstShade = -1;
        public RectF screen;
    }

    /// <summary>Checks the screen as it stands; the findings in draw order, none when it is fine.</summary>
    public static List<LayoutFinding> Run()
    {
        var findings = new List<LayoutFinding>();
        if (Walked() is not { } scan)
            return findings;
        IPlatform platform = EngineCore.Platform!;
        EventSystem events = EventSystem.current!;
        float toReference = Canvas.DefaultReferenceHeight / platform.ScreenHeight;
        List<TextItem> texts = scan.texts.Where(t => t.order > scan.floor).ToList();
        List<Press> presses = scan.presses.Where(p => p.order > scan.floor).ToList();
        List<Picture> pictures = scan.pictures.Where(p => p.order > scan.floor).ToList();
        IRenderer? renderer = platform.Renderer;
        float capitals = renderer?.CapitalRatio ?? FontMetrics.DefaultCapitalRatio;

        foreach (TextItem t in texts)
        {
            string path = t.text.gameObject.Path;
            float drawn = t.text.usedFontSize * t.scale * toReference;
            if (drawn < MinimumSize - 0.01f)
                findings.Add(new(LayoutFault.Small, path, null, $"\"{Short(t.text.text)}\" is drawn at {drawn:0.#} px"));
            else if (drawn * capitals < MinimumCapitals - 0.01f)
                findings.Add(new(LayoutFault.Small, path, null, $"\"{Short(t.text.text)}\" has its capitals drawn {drawn * capitals:0.#} px tall"));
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
            else if (t.button != null && t.text.lineCount > 1 && !Inside(t.box, t.buttonBox, Slack))
            {
                findings.Add(new(LayoutFault.Cut, path, t.button.Path,
                    $"\"{Short(t.text.text)}\" takes {t.text.lineCount} line(s), more than its button holds"));
            }
        }

        foreach (Picture p in pictures)
        {
            if (p.sprite && p.clipper != null && !p.scrolls && !Inside(p.box, p.clip, Slack))
                findings.Add(new(LayoutFault.Cut, p.graphic.gameObject.Path, p.clipper.Path, $"its picture is cut by {p.clipper.Path}"));
        }

        for (int i = 0; i < texts.Count; i++)
        {
            TextItem a = texts[i];
            RectF shown = a.Shown;
            for (int j = i + 1; j < texts.Count; j++)
            {
                TextItem b = texts[j];
                RectF other = b.Shown;
                if (LayoutOverlap.Allows(a.text.gameObject, b.text.gameObject))
                    continue;
                if (Shares(shown, other))
                    findings.Add(new(LayoutFault.Overlap, a.text.gameObject.Path, b.text.gameObject.Path,
                        $"\"{Short(a.text.text)}\" and \"{Short(b.text.text)}\" are drawn over each other"));
                else if (Touches(shown, other, MathF.Min(a.text.usedFontSize * a.scale, b.text.usedFontSize * b.scale)))
                    findings.Add(new(LayoutFault.Touch, a.text.gameObject.Path, b.text.gameObject.Path,
                        $"\"{Short(a.text.text)}\" and \"{Short(b.text.text)}\" stand on one line with no gap between them"));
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
            // the last picture drawn before the text that holds all of it is its backing: what lies under that is hidden
            int backing = -1;
            foreach (Picture p in pictures)
            {
                if (p.order < a.order && p.alpha >= Opaque && Inside(shown, p.Shown, Slack))
                    backing = Math.Max(backing, p.order);
            }
            foreach (Picture p in pictures)
            {
                GameObject picture = p.graphic.gameObject;
                if (p.alpha < Opaque || p.order <= backing || LayoutOverlap.Allows(a.text.gameObject, picture))
                    continue;
                if (!Shares(shown, p.Shown))
                    continue;
                // a picture drawn after the text hides it; one drawn before and holding all of it is its backing, and
                // one it lies on only in part is another element's picture run into it
                if (p.order > a.order)
                    findings.Add(new(LayoutFault.Overlap, a.text.gameObject.Path, picture.Path,
                        $"\"{Short(a.text.text)}\" lies under a picture drawn over it"));
                else if (p.sprite && !Inside(shown, p.Shown, Slack))
                    findings.Add(new(LayoutFault.Overlap, a.text.gameObject.Path, picture.Path,
                        $"\"{Short(a.text.text)}\" lies in part over a picture that is not its backing"));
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

        if (scan.firstShade >= 0)
            Behind(scan, findings);
        return findings;
    }

    /// <summary>
    /// What lies under the first shade and out of any scroll view (the head-up layer under a dialog), that an opaque
    /// picture above the shade hides only in part: the part that shows through the shade looks cut.
    /// </summary>
    private static void Behind(Scan scan, List<LayoutFinding> findings)
    {
        List<Picture> covers = scan.pictures.Where(p => p.order > scan.firstShade && p.alpha >= 0.9f).ToList();
        var under = new List<(GameObject Node, RectF Shown, string What)>();
        foreach (TextItem t in scan.texts)
        {
            if (t.order < scan.firstShade && !t.scrolls)
                under.Add((t.text.gameObject, t.Shown, $"\"{Short(t.text.text)}\""));
        }
        foreach (Picture p in scan.pictures)
        {
            if (p.order < scan.firstShade && !p.scrolls && p.sprite && p.alpha >= Opaque)
                under.Add((p.graphic.gameObject, p.Shown, "its picture"));
        }
        foreach ((GameObject node, RectF shown, string what) in under)
        {
            // wholly under one of the dialog's pictures it is out of sight, and so fine
            if (covers.Any(c => Inside(shown, c.Shown, Slack)))
                continue;
            Picture? cover = covers.FirstOrDefault(c => Shares(shown, c.Shown) && !LayoutOverlap.Allows(node, c.graphic.gameObject));
            if (cover != null)
                findings.Add(new(LayoutFault.Behind, node.Path, cover.graphic.gameObject.Path,
                    $"{what} shows through the shade half hidden by the dialog"));
        }
    }

    /// <summary>
    /// Checks what <paramref name="view"/> holds against what is drawn over it from outside (the head-up layer over a
    /// map): an element that lies under such a text, button or picture is reported when the view cannot move far enough
    /// from where it stands now to bring it clear, inside the view; <paramref name="where"/> names the view's state in
    /// the findings.
    /// </summary>
    public static List<LayoutFinding> RunScrolled(ScrollRect view, string where)
    {
        var findings = new List<LayoutFinding>();
        if (Walked() is not { } scan || view.content == null)
            return findings;
        GameObject content = view.content.gameObject, viewNode = view.gameObject;
        RectF c = RectTransformUtility.GetScreenBounds(view.content);
        RectF whole = RectTransformUtility.GetScreenBounds(view.viewRect);
        RectF v = whole.Intersect(scan.screen);
        // the view may move the content past its edges by its margins
        float unit = view.viewRect.rect.Height > 0 ? whole.Height / view.viewRect.rect.Height : 1;
        Vector4 m = view.contentMargin * unit;
        c = new RectF(c.X - m.X, c.Y - m.Y, c.Width + m.X + m.Z, c.Height + m.Y + m.W);
        // how far the content can still move each way: on an axis the view moves along, as long as it covers the view
        bool across = view.horizontal && c.Width > v.Width, along = view.vertical && c.Height > v.Height;
        float right = across ? MathF.Max(0, v.X - c.X) : 0, left = across ? MathF.Max(0, c.XMax - v.XMax) : 0;
        float up = along ? MathF.Max(0, v.Y - c.Y) : 0, down = along ? MathF.Max(0, c.YMax - v.YMax) : 0;

        var held = new List<(GameObject Node, int Order, RectF Box, string What)>();
        var over = new List<(GameObject Node, int Order, RectF Box)>();
        foreach (TextItem t in scan.texts.Where(t => t.order > scan.floor))
        {
            if (LayoutOverlap.IsWithin(t.text.gameObject, content))
                held.Add((t.text.gameObject, t.order, t.Shown, $"\"{Short(t.text.text)}\""));
            else if (!LayoutOverlap.IsWithin(t.text.gameObject, viewNode))
                over.Add((t.text.gameObject, t.order, t.Shown));
        }
        foreach (Press p in scan.presses.Where(p => p.order > scan.floor))
        {
            if (LayoutOverlap.IsWithin(p.button.gameObject, content))
                held.Add((p.button.gameObject, p.order, p.box.Intersect(p.clip), "its button"));
            else if (!LayoutOverlap.IsWithin(p.button.gameObject, viewNode))
                over.Add((p.button.gameObject, p.order, p.box.Intersect(p.clip)));
        }
        foreach (Picture p in scan.pictures.Where(p => p.order > scan.floor && p.alpha >= Opaque))
        {
            if (!LayoutOverlap.IsWithin(p.graphic.gameObject, viewNode))
                over.Add((p.graphic.gameObject, p.order, p.Shown));
        }
        foreach ((GameObject node, int order, RectF box, string what) in held)
        {
            if (!Shares(box, v))
                continue;
            foreach ((GameObject top, int topOrder, RectF hides) in over)
            {
                if (topOrder < order || !Shares(box, hides) || LayoutOverlap.Allows(node, top))
                    continue;
                if (Clears(box, hides, v, hides.XMax - box.X + Slack, 0, right) || Clears(box, hides, v, box.XMax - hides.X + Slack, 0, left, -1)
                    || Clears(box, hides, v, 0, hides.YMax - box.Y + Slack, up) || Clears(box, hides, v, 0, box.YMax - hides.Y + Slack, down, -1))
                    continue;
                findings.Add(new(LayoutFault.Overlap, node.Path, top.Path, $"{what} lies under it {where}, and the view cannot move it clear"));
                break;
            }
        }
        return findings;
    }

    /// <summary>Whether moving <paramref name="box"/> by the shift (negated when <paramref name="sign"/> is -1), within the room, takes it clear of <paramref name="hides"/> and keeps it in the view.</summary>
    private static bool Clears(RectF box, RectF hides, RectF view, float dx, float dy, float room, int sign = 1)
    {
        if (MathF.Max(dx, dy) > room)
            return false;
        var moved = new RectF(box.X + sign * dx, box.Y + sign * dy, box.Width, box.Height);
        return !Shares(moved, hides) && Inside(moved, view, Slack);
    }

    /// <summary>The UI as the last frame drew it, canvas by canvas; null without a screen or an event system.</summary>
    private static Scan? Walked()
    {
        IPlatform? platform = EngineCore.Platform;
        EventSystem? events = EventSystem.current;
        if (platform == null || events == null || platform.ScreenWidth <= 0 || platform.ScreenHeight <= 0)
            return null;
        var scan = new Scan { screen = new RectF(0, 0, platform.ScreenWidth, platform.ScreenHeight) };
        foreach (Canvas canvas in events.DrawnCanvases())
        {
            if (canvas.gameObject.transform is not RectTransform rt)
                continue;
            Matrix3x2 world = rt.LocalMatrix(Vector2.Zero, Vector2.Zero, false, out Vector2 size);
            Walk(scan, canvas.gameObject, world, size, rt.pivot, 1f, scan.screen, null, false, null, default);
        }
        return scan;
    }

    private static void Walk(Scan scan, GameObject go, in Matrix3x2 world, Vector2 size, Vector2 pivot, float alpha, RectF clip,
        GameObject? clipper, bool scrolls, GameObject? button, RectF buttonBox)
    {
        IReadOnlyList<Component> comps = go.Components;
        alpha = UiMath.NodeLook(comps, alpha, out bool clips, out bool hideGraphics, out bool letsThrough);
        int order = ++scan.order;
        var local = new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        RectF box = Bounds(world, local);
        float scale = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable { _enabledHooked: true })
            {
                button = go;
                buttonBox = box;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c._enabledHooked)
                continue;
            if (c is Text text && !hideGraphics && alpha > 0 && text.color.A > 0 && text.text.Trim().Length > 0)
            {
                RectF lines = Bounds(world, text.GetTextBounds());
                if (lines.Overlaps(clip))
                    scan.texts.Add(new TextItem(text, order, lines, clip, clipper, scrolls, scale, button, buttonBox));
            }
            else if (c is Graphic gr && gr.raycastTarget && !gr.passThrough && !letsThrough && Inside(scan.screen, box.Intersect(clip), 1f)
                     && box.Width >= scan.screen.Width - 1 && box.Height >= scan.screen.Height - 1)
            {
                scan.floor = order; // a layer that takes every press: what lies under it is out of the player's reach
                float shade = alpha * gr.color.A / 255f;
                if (scan.firstShade < 0 && shade is > 0.05f and < 0.95f)
                    scan.firstShade = order; // a dialog's see-through shade: what lies under it shows
            }
            else if (c is Selectable s && alpha > 0 && s.IsInteractable() && TakesPresses(go))
            {
                scan.presses.Add(new Press(s, order, box, clip, scrolls));
            }
            if (c is (Image or RawImage) and Graphic picture && !hideGraphics && alpha * picture.color.A / 255f > 0.01f
                && (box.Width < scan.screen.Width - 1 || box.Height < scan.screen.Height - 1))
            {
                RectF drawn = picture is Image image ? Bounds(world, image.DrawnRect(local)) : box;
                bool sprite = picture is Image { activeSprite: not null } or RawImage;
                if (drawn.Overlaps(clip))
                    scan.pictures.Add(new Picture(picture, order, drawn, clip, clipper, scrolls, alpha * picture.color.A / 255f, sprite));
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
                Walk(scan, children[i], childWorld, childSize, childPivot, alpha, clip, clipper, scrolls, button, buttonBox);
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

    /// <summary>
    /// Whether two boxes stand side by side on one line (they share at least half the lower one's height) with less
    /// than <see cref="MinimumGap"/> of <paramref name="size"/> between them, and not over each other.
    /// </summary>
    private static bool Touches(RectF a, RectF b, float size)
    {
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        if (h < MathF.Min(a.Height, b.Height) * 0.5f || a.Width <= 0 || b.Width <= 0)
            return false;
        float gap = MathF.Max(b.X - a.XMax, a.X - b.XMax);
        return gap > -Slack && gap < MathF.Max(1f, size * MinimumGap);
    }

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
