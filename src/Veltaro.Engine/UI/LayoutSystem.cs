using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// The per-session list of enabled layout controllers and the pass that runs them: each frame only where something
/// changed (<see cref="LayoutChanges"/>), the subtrees in one pass, shallowest first; a pass that moved something
/// runs there once more the next frame, until it moves nothing (a layout that takes two passes to settle).
/// </summary>
internal sealed class LayoutSystem
{
    /// <summary>
    /// For tests: after each frame's pass every enabled controller runs again, and a rectangle it moves is a change
    /// the frame's pass missed, logged as an error with its path (the screen would have stayed mis-laid).
    /// </summary>
    internal static bool CheckEveryFrame;

    /// <summary>Controllers run by the frame passes since the session began (for tests and diagnostics).</summary>
    internal long ControllersRun { get; private set; }

    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _again = new();
    private long _pass;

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

    /// <summary>
    /// The frame's pass: the controllers of the subtrees where something changed since the last one (see
    /// <see cref="LayoutChanges"/>); none while nothing did.
    /// </summary>
    internal void RunChanged()
    {
        LayoutChanges.State s = LayoutChanges.S;
        List<GameObject> noted = s.Noted;
        _roots.Clear();
        _roots.AddRange(_again);
        _again.Clear();
        if (noted.Count > 0 || _roots.Count > 0)
        {
            _pass++;
            for (int i = 0; i < noted.Count; i++)
            {
                GameObject root = noted[i];
                // the parents laid out by a group move with the change: the highest of them is where the pass starts
                while (root.parent is { } up && HasGroup(up))
                    root = up;
                if (root._layoutRoot != _pass)
                {
                    root._layoutRoot = _pass;
                    _roots.Add(root);
                }
            }
            noted.Clear();
            s.Round++;
            for (int i = 0; i < _roots.Count; i++)
                _roots[i]._layoutRoot = _pass;
            _work.Clear();
            _depths.Clear();
            for (int i = 0; i < _controllers.Count; i++)
            {
                Component c = _controllers[i];
                if (c._enabledHooked && UnderRoot(c.gameObject))
                    Add(c);
            }
            if (_work.Count > 0)
            {
                ControllersRun += _work.Count;
                s.InPass = true;
                s.PassWrites = 0;
                try
                {
                    Execute();
                }
                finally
                {
                    s.InPass = false;
                }
                // what the pass moved may take one more pass to settle (a size read before it was set)
                if (s.PassWrites > 0)
                {
                    for (int i = 0; i < _roots.Count; i++)
                    {
                        if (!_roots[i]._destroyed)
                            _again.Add(_roots[i]);
                    }
                }
            }
            _roots.Clear();
        }
        if (CheckEveryFrame)
            CheckNothingMissed(s);
    }

    private void CheckNothingMissed(LayoutChanges.State s)
    {
        _work.Clear();
        _depths.Clear();
        for (int i = 0; i < _controllers.Count; i++)
        {
            if (_controllers[i]._enabledHooked)
                Add(_controllers[i]);
        }
        s.InPass = true;
        s.Checking = true;
        s.PassWrites = 0;
        s.FirstWrite = null;
        try
        {
            Execute();
        }
        finally
        {
            s.InPass = false;
            s.Checking = false;
        }
        // a layout still settling is run again by the frame's own pass; one that was never run is a missed change
        if (s.PassWrites > 0 && _again.Count == 0)
            Log.Error("The layout pass missed a change: a full pass moved " + (s.FirstWrite?.gameObject.Path ?? "?"));
        s.FirstWrite = null;
    }

    private static bool HasGroup(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup && comps[i]._enabledHooked)
                return true;
        }
        return false;
    }

    private bool UnderRoot(GameObject go)
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            if (g._layoutRoot == _pass)
                return true;
        }
        return false;
    }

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
