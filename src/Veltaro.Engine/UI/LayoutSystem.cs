using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>The per-session list of enabled layout controllers and the pass that runs them.</summary>
internal sealed class LayoutSystem
{
    /// <summary>For rebuilds asked before any canvas created the session's event system.</summary>
    internal static LayoutSystem Scratch => EngineContext.Current.Part<LayoutSystem>();

    private readonly List<Component> _controllers = new();
    private readonly List<Component> _work = new();
    private readonly List<int> _depths = new();

    internal void Register(Component c)
    {
        if (!_controllers.Contains(c))
            _controllers.Add(c);
    }

    internal void Unregister(Component c) => _controllers.Remove(c);

    /// <summary>Every enabled controller (or only those under <paramref name="root"/>), shallowest first.</summary>
    internal void Run(RectTransform? root)
    {
        _work.Clear();
        _depths.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            Component c = _controllers[i];
            if (!c._enabledHooked)
                continue;
            if (root != null && !IsUnder(c.gameObject, root.gameObject))
                continue;
            Add(c);
        }
        Execute();
    }

    /// <summary>The controllers found by walking the subtree (enabled components of active objects, hooked or not).</summary>
    internal void RunSubtree(RectTransform root)
    {
        _work.Clear();
        _depths.Clear();
        Collect(root.gameObject);
        Execute();
    }

    private void Collect(GameObject go)
    {
        if (go._destroyed || !go.activeSelf)
            return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup or ContentSizeFitter && comps[i].enabled && !comps[i]._destroyed)
                Add(comps[i]);
        }
        IReadOnlyList<GameObject> children = go.Children;
        for (int i = 0; i < children.Count; i++)
            Collect(children[i]);
    }

    private void Add(Component c)
    {
        int depth = 0;
        for (GameObject? g = c.gameObject.parent; g != null; g = g.parent)
            depth++;
        // Insertion by depth; on one object a size fitter runs before the group it sizes around.
        int key = depth * 2 + (c is ContentSizeFitter ? 0 : 1);
        int at = _work.Count;
        while (at > 0 && _depths[at - 1] > key)
            at--;
        _work.Insert(at, c);
        _depths.Insert(at, key);
    }

    private void Execute()
    {
        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = _work.Count - 1; i >= 0; i--)
            {
                if (_work[i] is LayoutGroup g)
                    Safe(g, axis, input: true);
            }
            for (int i = 0; i < _work.Count; i++)
            {
                if (_work[i] is ContentSizeFitter f)
                    Safe(f, axis, input: false);
                else
                    Safe(_work[i], axis, input: false);
            }
        }
        _work.Clear();
        _depths.Clear();
    }

    private static void Safe(Component c, int axis, bool input)
    {
        try
        {
            switch (c)
            {
                case LayoutGroup g when input:
                    if (axis == 0)
                        g.CalculateLayoutInputHorizontal();
                    else
                        g.CalculateLayoutInputVertical();
                    break;
                case LayoutGroup g:
                    if (axis == 0)
                        g.SetLayoutHorizontal();
                    else
                        g.SetLayoutVertical();
                    break;
                case ContentSizeFitter f:
                    f.SetLayout(axis);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Layout of {c}");
        }
    }

    private static bool IsUnder(GameObject go, GameObject root)
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (g == root)
                return true;
        }
        return false;
    }
}
