namespace Veltaro;

/// <summary>
/// Toasts by style: each style has one template (an item, the parent its copies go under, and their usual
/// position); shown items are pooled per style and reused once they have finished. Main thread only.
/// </summary>
public static class TipsManager
{
    /// <summary>The style of <see cref="SpawnDefaultItem"/>.</summary>
    public const string DefaultStyle = "Default";

    /// <summary>The template of one style.</summary>
    public sealed class TipsItemTemplate
    {
        public TipsItem Item;
        public Transform? Parent;
        public Vector2 Position;
        public string Style;

        public TipsItemTemplate(TipsItem item, Transform? parent, Vector2 position, string style)
        {
            Item = item;
            Parent = parent;
            Position = position;
            Style = style;
        }
    }

    /// <summary>A shown (or finished and waiting) item of the pool.</summary>
    public sealed class SpawnedTipsItem
    {
        public TipsItem Target;
        public Vector2 Position;
        public string Style;

        public SpawnedTipsItem(TipsItem target, Vector2 position, string style)
        {
            Target = target;
            Position = position;
            Style = style;
        }
    }

    // one host's templates and pool of shown items
    private sealed class State
    {
        public readonly List<TipsItemTemplate> Templates = new();
        public readonly List<SpawnedTipsItem> SpawnedItems = new();
    }

    private static State S => GameContext.Current.Part<State>();
    private static List<TipsItemTemplate> s_TipsItemTemplates => S.Templates;
    private static List<SpawnedTipsItem> s_SpawnedTipsItems => S.SpawnedItems;

    /// <summary>The registered templates.</summary>
    public static IReadOnlyList<TipsItemTemplate> Templates => s_TipsItemTemplates;

    /// <summary>The pool of items made so far (finished ones included, destroyed ones until the next spawn).</summary>
    public static IReadOnlyList<SpawnedTipsItem> SpawnedItems => s_SpawnedTipsItems;

    /// <summary>
    /// Sets the template of a style: created, or replaced when the style exists. Items made from an earlier
    /// template stay in the pool with their own position. An empty style or a missing item is ignored.
    /// </summary>
    public static void RegisterItem(string style, TipsItem? item, Transform? parent, Vector2 position)
    {
        if (string.IsNullOrEmpty(style) || item == null)
            return;
        TipsItemTemplate? existing = FindTemplate(style);
        if (existing != null)
        {
            existing.Item = item;
            existing.Parent = parent;
            existing.Position = position;
            return;
        }
        s_TipsItemTemplates.Add(new TipsItemTemplate(item, parent, position, style));
    }

    /// <summary>A template of that style is registered and its item still exists.</summary>
    public static bool HasStyle(string style)
    {
        TipsItemTemplate? t = FindTemplate(style);
        return t != null && t.Item.IsAlive;
    }

    /// <summary>
    /// Shows <paramref name="message"/> with an item of the style: a finished one of the pool, else a new copy of
    /// the template under its parent. It appears at <paramref name="position"/> or, without one, at the position
    /// the item's pool entry keeps. Null, with a warning, when the style has no usable template.
    /// </summary>
    public static TipsItem? SpawnItem(string style, string message, Vector2? position = null)
    {
        s_SpawnedTipsItems.RemoveAll(static e => e.Target == null || !e.Target.IsAlive);

        SpawnedTipsItem? entry = null;
        foreach (SpawnedTipsItem e in s_SpawnedTipsItems)
        {
            if (e.Style == style && !e.Target.gameObject.activeSelf)
            {
                entry = e;
                break;
            }
        }

        if (entry == null)
        {
            TipsItemTemplate? template = FindTemplate(style);
            if (template == null || !template.Item.IsAlive)
            {
                // A template destroyed with its scene counts as missing: copying it would make an orphan.
                GameDebug.LogWarningFormat("GlobalUIManager: Template for Tips that styled {0} not found.", style);
                return null;
            }
            GameObject? parent = template.Parent != null && template.Parent.IsAlive ? template.Parent.gameObject : null;
            if (template.Parent != null && parent == null)
            {
                GameDebug.LogWarningFormat("GlobalUIManager: The parent of the Tips template styled {0} is gone.", style);
                return null;
            }
            TipsItem copy = EngineCore.Instantiate(template.Item, parent);
            entry = new SpawnedTipsItem(copy, template.Position, style);
            s_SpawnedTipsItems.Add(entry);
        }

        TipsItem item = entry.Target;
        item.gameObject.SetActive(true);
        item.Show(position ?? entry.Position, message);
        return item;
    }

    /// <summary>Shows a message with the default style.</summary>
    public static TipsItem? SpawnDefaultItem(string message, Vector2? position = null) => SpawnItem(DefaultStyle, message, position);

    /// <summary>Destroys every item of the pool at once and empties it; the templates stay.</summary>
    public static void ClearSpawnedTips()
    {
        SpawnedTipsItem[] items = s_SpawnedTipsItems.ToArray();
        s_SpawnedTipsItems.Clear();
        foreach (SpawnedTipsItem e in items)
        {
            if (e.Target != null && e.Target.IsAlive)
                EngineCore.DestroyImmediate(e.Target.gameObject);
        }
    }

    private static TipsItemTemplate? FindTemplate(string style)
    {
        foreach (TipsItemTemplate t in s_TipsItemTemplates)
        {
            if (t.Style == style)
                return t;
        }
        return null;
    }

    /// <summary>Forgets templates and pool without destroying anything (a fresh engine in tests).</summary>
    internal static void Reset()
    {
        s_TipsItemTemplates.Clear();
        s_SpawnedTipsItems.Clear();
    }
}
