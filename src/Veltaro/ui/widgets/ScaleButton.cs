/*
 * Start records the rest scale once; press and release both set the scale from that record, not
 * from the current one.
 */
namespace Veltaro.UI.Components;

/// <summary>Shrinks <see cref="zoom"/> to <see cref="pressScale"/> of its rest scale while the pointer is down.</summary>
public class ScaleButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public float pressScale = 0.9f;
    public RectTransform? zoom;
    /// <summary>
    /// Overwritten in Start when zoom is set; a zoom assigned after that is scaled from the value
    /// held here.
    /// </summary>
    public Vector2 defaultScale = Vector2.One;

    protected override void Start()
    {
        if (zoom == null)
        {
            GameDebug.LogError(name + ": the scale button has nothing to scale");
            return;
        }
        defaultScale = new Vector2(zoom.localScale.X, zoom.localScale.Y);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Repeated presses don't compound: a rest scale of 1 gives 0.9 each time, not 0.81.
        if (zoom != null)
            SetScale(defaultScale * pressScale);
    }

    public void OnPointerUp(PointerEventData eventData) => Resetting();

    /// <summary>Restores the rest scale.</summary>
    public void Resetting()
    {
        if (zoom != null)
            SetScale(defaultScale);
    }

    /// <summary>
    /// Callers check zoom for null first; Z is kept.
    /// </summary>
    private void SetScale(Vector2 s) => zoom!.localScale = new Vector3(s.X, s.Y, zoom.localScale.Z);
}
