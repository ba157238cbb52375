namespace Veltaro.UI.Components;

/// <summary>The slowly turning rays behind a reward dialog's card.</summary>
public static class RewardRays
{
    public const float Size = 900;

    /// <summary>Puts the rays just behind <paramref name="card"/> (same parent), centred on it, turning by the configured speed.</summary>
    public static AnimAutoRotate Behind(RectTransform card)
    {
        GameObject parent = card.gameObject.parent ?? card.gameObject;
        RectTransform rays = UiKit.Box(parent, "Rays", new Vector2(Size, Size), card.anchoredPosition);
        Image img = rays.gameObject.AddComponent<Image>();
        img.sprite = SpriteLibrary.Shared.Get("effect_rays");
        img.raycastTarget = false;
        rays.SetSiblingIndex(card.GetSiblingIndex());
        // a see-through glow that turns over whatever lies around the card, the top bar under the shade too
        LayoutOverlap.DeclareDrifting(rays.gameObject);
        AnimAutoRotate spin = rays.gameObject.AddComponent<AnimAutoRotate>();
        spin.rotateRect = [rays];
        return spin;
    }
}
