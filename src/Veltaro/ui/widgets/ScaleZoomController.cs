using EventType = Veltaro.EventType;

namespace Veltaro.UI.Components;

/// <summary>Announces the zoom limits of its scene to every zoomable view when it starts.</summary>
public class ScaleZoomController : Component
{
    /// <summary>Kept for scenes that set it; the limits go to every view.</summary>
    public RectTransform? zoomTarget;

    public float scaleMin = 0.5f;
    public float scaleMax = 1.2f;

    protected override void Start() => EventCenter.Broadcast(EventType.SetScaleMinMax, scaleMin, scaleMax);
}
