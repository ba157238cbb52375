using System.Text;

namespace Veltaro.Guides.Components;

/// <summary>
/// Makes an element a guide target: it answers the guide's search for its key (<see cref="CuidKey"/>) by offering
/// itself, and the guide points at it and, when a step says so, runs its action (<see cref="onClick"/>).
/// The key is the identifier, the names of <see cref="parentTatgets"/> and <see cref="EventTatget"/>, joined by "_".
/// </summary>
public class GuideNodeEvent : Component
{
    public string identifier = string.Empty;
    public List<GameObject?> parentTatgets = new();
    public string EventTatget = "unlock";

    /// <summary>The button the element's action presses (a copy of a template presses its own copy).</summary>
    public Button? pressButton;

    /// <summary>More of the element's action, added by code at run time (a copy starts without them).</summary>
    public UiEvent onClick = new();

    private CallBack<string>? _listener;

    public string CuidKey
    {
        get
        {
            var key = new StringBuilder();
            if (!string.IsNullOrEmpty(identifier))
                key.Append(identifier).Append('_');
            foreach (GameObject? parent in parentTatgets)
            {
                if (parent != null)
                    key.Append(parent.name).Append('_');
            }
            key.Append(EventTatget);
            return key.ToString();
        }
    }

    /// <summary>True when the key is <paramref name="key"/>, without building the key text.</summary>
    public bool Matches(string key)
    {
        int at = 0;
        if (!string.IsNullOrEmpty(identifier))
        {
            if (!Part(key, ref at, identifier, true))
                return false;
        }
        foreach (GameObject? parent in parentTatgets)
        {
            if (parent != null && !Part(key, ref at, parent.name, true))
                return false;
        }
        return Part(key, ref at, EventTatget, false) && at == key.Length;
    }

    private static bool Part(string key, ref int at, string part, bool separator)
    {
        if (string.CompareOrdinal(key, at, part, 0, part.Length) != 0 || key.Length - at < part.Length)
            return false;
        at += part.Length;
        if (!separator)
            return true;
        if (at >= key.Length || key[at] != '_')
            return false;
        at++;
        return true;
    }

    /// <summary>A hook on <paramref name="go"/> whose action presses <paramref name="button"/> (when given).</summary>
    public static T On<T>(GameObject go, string identifier, string eventTarget, Button? button = null, params GameObject[] parents) where T : GuideNodeEvent, new()
    {
        T hook = go.AddComponent<T>();
        hook.identifier = identifier;
        hook.EventTatget = eventTarget;
        hook.parentTatgets = new List<GameObject?>(parents);
        hook.pressButton = button;
        return hook;
    }

    /// <summary>A hook on <paramref name="go"/> whose action presses <paramref name="button"/> (when given).</summary>
    public static GuideNodeEvent On(GameObject go, string identifier, string eventTarget, Button? button = null, params GameObject[] parents) =>
        On<GuideNodeEvent>(go, identifier, eventTarget, button, parents);

    protected override void Awake()
    {
        _listener = FindGuideNodeEveet;
        EventCenter.AddListener(EventType.FindGuideNode, _listener);
    }

    protected override void OnDestroy()
    {
        if (_listener != null)
            EventCenter.RemoveListener(EventType.FindGuideNode, _listener);
        _listener = null;
    }

    /// <summary>The guide looks for <paramref name="cuidKey"/>: the hook with that key offers itself.</summary>
    public virtual void FindGuideNodeEveet(string cuidKey)
    {
        if (!string.IsNullOrEmpty(cuidKey) && IsAlive && Matches(cuidKey))
            EventCenter.Broadcast(EventType.AddGuideNode, this);
    }

    /// <summary>Runs the element's action: presses its button (when it takes presses), then the added listeners.</summary>
    public void OnClick()
    {
        if (pressButton != null && pressButton.IsAlive && pressButton.interactable)
            pressButton.onClick.Invoke();
        onClick.Invoke();
    }
}
