using System.Numerics;

namespace Veltaro.Engine.UI;

/// <summary>Draws a texture (a render texture, for example) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public TextureHandle texture;

    /// <summary>The part of the texture shown, in normalised coordinates with (0,0) at the bottom left.</summary>
    public RectF uvRect = new(0, 0, 1, 1);

    public override void SetNativeSize()
    {
        if (!texture.IsValid)
            return;
        RectTransform rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        if (!texture.IsValid)
            return;
        Color c = DrawColor(ctx);
        float w = texture.Width, h = texture.Height;
        // uvRect is y-up; texture pixel rows run downwards.
        var source = new RectF(uvRect.X * w, (1 - uvRect.Y - uvRect.Height) * h, uvRect.Width * w, uvRect.Height * h);
        ctx.DrawTexture(ctx.rect, texture, source, c);
    }
}
