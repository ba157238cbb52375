using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>
/// Fades and switches off interaction for a whole subtree: <see cref="alpha"/> multiplies every graphic
/// below, <see cref="interactable"/> false disables the selectables below, <see cref="blocksRaycasts"/> false
/// lets pointer events pass through the subtree.
/// </summary>
public sealed class CanvasGroup : Component
{
    [Authored]
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    [Authored]
    private bool _interactable = true;

    public bool interactable
    {
        get => _interactable;
        set => SceneChanges.Set(ref _interactable, value);
    }

    [Authored]
    private bool _blocksRaycasts = true;

    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set => SceneChanges.Set(ref _blocksRaycasts, value);
    }

    [Authored]
    private bool _ignoreParentGroups;

    /// <summary>When set, groups further up do not affect this subtree.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set => SceneChanges.Set(ref _ignoreParentGroups, value);
    }

    /// <summary>False when an enabled group on the object or above it switches interaction off.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (GameObject? g = go; g != null; g = g.parent)
        {
            bool stop = false;
            IReadOnlyList<Component> comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup cg && cg._enabledHooked)
                {
                    if (!cg.interactable)
                        return false;
                    if (cg.ignoreParentGroups)
                        stop = true;
                }
            }
            if (stop)
                break;
        }
        return true;
    }
}
