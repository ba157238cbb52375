/*
 * While enabled, the fitter is registered with the event system's layout; SetLayout then handles
 * one axis per call, measuring the content through LayoutUtility and writing the result to the
 * object's own rectangle.
 */
using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Sizes its own rectangle to the preferred (or minimum) size of its content: a text, or a layout group on the same object.</summary>
public sealed class ContentSizeFitter : Component
{
    public enum FitMode
    {
        Unconstrained,
        MinSize,
        PreferredSize,
    }

    [Authored]
    private FitMode _horizontalFit = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set => LayoutChanges.Set(ref _horizontalFit, value, Owner);
    }

    [Authored]
    private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode verticalFit
    {
        get => _verticalFit;
        set => LayoutChanges.Set(ref _verticalFit, value, Owner);
    }

    protected internal override void OnEnable() => EventSystem.Ensure().Layout.Register(this);

    /// <summary>
    /// Without a current event system the call is skipped.
    /// </summary>
    protected internal override void OnDisable() => EventSystem.current?.Layout.Unregister(this);

    internal void SetLayout(int axis)
    {
        FitMode fit = axis == 0 ? horizontalFit : verticalFit;
        // An unconstrained axis keeps its size, as does an object whose transform is not a
        // RectTransform.
        if (fit == FitMode.Unconstrained || gameObject.transform is not RectTransform rt)
            return;
        // Unconstrained has already returned, so whatever is not MinSize here means PreferredSize.
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on Axis numbering: 1 picked verticalFit above and becomes Vertical here.
        rt.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}
