namespace Veltaro.Guides.Components;

/// <summary>The press catcher over the target: the target's size; a press raises <see cref="OnClick"/>.</summary>
public sealed class GuideClicker : GuideFollower, IPointerClickHandler
{
    public event Action? OnClick;

    public Image? image;

    protected override void Fit(Vector2 targetSize)
    {
        if (rectTransform != null)
            rectTransform.sizeDelta = targetSize;
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke();
}
