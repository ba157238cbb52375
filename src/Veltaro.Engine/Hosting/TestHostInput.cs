using System.Globalization;
using System.Numerics;
using Veltaro.Engine.UI;

namespace Veltaro.Engine;

/// <summary>
/// Clicks on objects, the way a player would make them: the pointer goes to the centre of the object's rectangle
/// and is pressed and released there (a frame each), so the event system decides who gets the click. Before that
/// the object is checked to be clickable at all, and a click that could not happen fails the test with the reason.
/// </summary>
public sealed partial class TestHost
{
    /// <summary>The screen rectangle (y-up pixels) an object's rect covers now.</summary>
    public static RectF ScreenRect(GameObject go) => RectTransformUtility.GetScreenBounds(go.Rect());

    /// <summary>The screen point (y-up pixels) at the centre of an object's rectangle.</summary>
    public static Vector2 Center(GameObject go) => ScreenRect(go).Center;

    /// <summary>
    /// Clicks the centre of the object at <paramref name="path"/> through the event system. Throws
    /// <see cref="ClickRefusedException"/> when the object is missing, inactive, not interactable, or covered.
    /// </summary>
    public void ClickPath(string path)
    {
        GameObject target = Find(path) ?? throw new ClickRefusedException(path, MissingReason(path));
        Tap(target);
    }

    /// <summary>Clicks the centre of the component's object, refusing as <see cref="ClickPath"/> does.</summary>
    public void Tap(Component target) => Tap(target.gameObject);

    /// <summary>Clicks the centre of the object, refusing as <see cref="ClickPath"/> does.</summary>
    public void Tap(GameObject target)
    {
        string? reason = WhyNotClickable(target, out Vector2 at);
        if (reason != null)
            throw new ClickRefusedException(target.Path, reason);
        PointerDown(at);
        GameObject? pressed = EventSystem.current?.pointer.rawPointerPress;
        PointerUp(at);
        // the object may have moved or been covered while the frame of the press ran
        if (pressed == null || !OnTheWay(pressed, target))
            throw new ClickRefusedException(target.Path, $"the press at {Point(at)} landed on {Describe(pressed)} instead");
    }

    /// <summary>True when <see cref="ClickPath"/> would click the object at <paramref name="path"/>; else the reason why not.</summary>
    public bool CanClickPath(string path, out string reason)
    {
        GameObject? target = Find(path);
        reason = target == null ? MissingReason(path) : WhyNotClickable(target, out _) ?? string.Empty;
        return reason.Length == 0;
    }

    /// <summary>
    /// Null when a press at the centre of <paramref name="target"/> would reach it now; else why it would not.
    /// <paramref name="at"/> is that centre.
    /// </summary>
    public string? WhyNotClickable(GameObject target, out Vector2 at)
    {
        at = default;
        if (!target.IsAlive)
            return "it was destroyed";
        if (target._isTemplate || target.Root._isTemplate)
            return "it is a template, never shown";
        for (GameObject? g = target; g != null; g = g.parent)
        {
            if (!g.activeSelf)
                return g == target ? "it is inactive" : $"it is inactive in the hierarchy ('{g.Path}' is inactive)";
        }
        if (target.transform is not RectTransform rt)
            return "it is not a user-interface object (no rect transform)";
        RectF rect = RectTransformUtility.GetScreenBounds(rt);
        if (rect.Width <= 0 || rect.Height <= 0)
            return $"it has no area on screen ({rect.Width.ToString("0.#", CultureInfo.InvariantCulture)}x{rect.Height.ToString("0.#", CultureInfo.InvariantCulture)})";
        at = rect.Center;
        if (at.X < 0 || at.Y < 0 || at.X >= Platform.ScreenWidth || at.Y >= Platform.ScreenHeight)
            return $"its centre {Point(at)} is off the {Platform.ScreenWidth}x{Platform.ScreenHeight} screen";
        if (NotInteractable(target) is { } off)
            return off;

        EventSystem? events = EventSystem.current;
        if (events == null)
            return "there is no event system (no canvas was made)";
        var hits = new List<RaycastResult>();
        events.RaycastAll(at, hits);
        GameObject? hit = null;
        foreach (RaycastResult h in hits)
        {
            // see-through graphics let the press on to what is below, unless they are part of the object itself
            if (h.graphic is { passThrough: true } && !IsWithin(h.gameObject, target))
                continue;
            hit = h.gameObject;
            break;
        }
        if (hit == null)
            return $"nothing takes the pointer at its centre {Point(at)} (no raycast target there)";
        if (!IsWithin(hit, target) && !IsWithin(target, hit))
            return $"it is covered at its centre {Point(at)} by '{hit.Path}'";

        GameObject? receiver = Receiver(hit);
        if (receiver == null)
            return $"nothing at its centre {Point(at)} handles a press ('{hit.Path}' takes the pointer)";
        if (receiver != target && HandlesPress(target))
            return $"the press at its centre {Point(at)} goes to '{receiver.Path}', not to it";
        if (!IsWithin(target, receiver))
            return $"the press at its centre {Point(at)} goes to '{receiver.Path}' inside it";
        if (receiver != target && NotInteractable(receiver) is { } receiverOff)
            return $"the press at its centre goes to '{receiver.Path}', and {receiverOff}";
        return null;
    }

    /// <summary>The reason a selectable on the object would ignore a press, or null.</summary>
    private static string? NotInteractable(GameObject go)
    {
        Selectable? enabled = null, disabled = null;
        foreach (Component c in go.Components)
        {
            if (c is not Selectable s || !c.IsAlive)
                continue;
            if (!s._enabledHooked)
            {
                disabled ??= s;
                continue;
            }
            enabled ??= s;
            if (!s.interactable)
                return $"it is not interactable ({s.GetType().Name}.interactable is false)";
            if (!CanvasGroup.AllowsInteraction(go))
                return "it is not interactable (a canvas group above switches interaction off)";
        }
        if (enabled == null && disabled != null)
            return $"it is not interactable (its {disabled.GetType().Name} is disabled)";
        return null;
    }

    /// <summary>True when <paramref name="go"/> is <paramref name="root"/> or below it.</summary>
    private static bool IsWithin(GameObject? go, GameObject root)
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }

    /// <summary>A press that hit <paramref name="hit"/> reaches <paramref name="target"/> when it lies within it or under it.</summary>
    private static bool OnTheWay(GameObject hit, GameObject target) => IsWithin(hit, target) || IsWithin(target, hit);

    private static bool HandlesPress(GameObject go)
    {
        foreach (Component c in go.Components)
        {
            if (c is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler && c._enabledHooked)
                return true;
        }
        return false;
    }

    /// <summary>The nearest object from the hit up its parents that handles a press, as the event system looks for it.</summary>
    private static GameObject? Receiver(GameObject hit)
    {
        for (GameObject? g = hit; g != null; g = g.parent)
        {
            if (HandlesPress(g))
                return g;
        }
        return null;
    }

    private string MissingReason(string path)
    {
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int n = parts.Length - 1; n >= 1; n--)
        {
            GameObject? found = Find(string.Join('/', parts, 0, n));
            if (found != null)
            {
                List<string> children = found.Children.Where(c => c.IsAlive).Select(c => c.name).ToList();
                return $"'{found.Path}' has no child '{parts[n]}' (its children: {(children.Count == 0 ? "none" : string.Join(", ", children))})";
            }
        }
        return $"there is no object at that path (roots: {string.Join(", ", EngineCore.RootObjects.Select(r => r.name))})";
    }

    private static string Describe(GameObject? go) => go == null ? "nothing" : $"'{go.Path}'";

    private static string Point(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#})");
}
