namespace Veltaro.Guides.Components;

/// <summary>The frame round the target: the target's size plus <see cref="border"/>.</summary>
public sealed class GuideAreabox : GuideFollower
{
    public Vector2 border = new(24, 24);

    protected override void Fit(Vector2 targetSize)
    {
        if (rectTransform != null)
            rectTransform.sizeDelta = targetSize + border;
    }
}
