namespace Veltaro.UI.Components;

/// <summary>
/// Lets pointer hits through the transparent pixels of its image, so an irregular button only takes touches on
/// what it draws. Asked by the event system for every hit on the object's graphic.
/// </summary>
public class PolygonButtonMask : Component, ICanvasRaycastFilter
{
    public const string NotReadableMessage =
        "Mask texture not readable, set your sprite to Texture Type 'Advanced' and check 'Read/Write Enabled'";

    public Image? _image;
    public Sprite? _sprite;

    protected override void Awake() => _image ??= GetComponent<Image>();

    public void SetTargetImage(Image image) => _image = image;

    /// <summary>True when the image pixel under <paramref name="sp"/> (y-up screen pixels) is not fully transparent.</summary>
    public bool IsRaycastLocationValid(Vector2 sp)
    {
        _image ??= GetComponent<Image>();
        if (_image == null)
            return true;
        _sprite = _image.overrideSprite ?? _image.sprite;
        if (_sprite == null)
            return true;

        RectTransform own = this.Rect();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(own, sp, out Vector2 local);
        RectF R = own.rect;
        Vector2 p = local + new Vector2(own.pivot.X * R.Width, own.pivot.Y * R.Height);

        // The sprite's region in texture pixels, measured from the texture's bottom edge.
        ImageData tex = _sprite.Image;
        RectF r = _sprite.rect;
        float rx = r.X, ry = tex.Height - (r.Y + r.Height);

        float x, y;
        if (_image.type == ImageType.Sliced)
        {
            Vector4 b = _sprite.border;
            x = SliceMap(p.X, R.Width, rx, r.Width, b.X, b.Z);
            y = SliceMap(p.Y, R.Height, ry, r.Height, b.Y, b.W);
        }
        else
        {
            x = R.Width <= 0 ? rx : rx + r.Width * p.X / R.Width;
            y = R.Height <= 0 ? ry : ry + r.Height * p.Y / R.Height;
        }

        int px = (int)MathF.Floor(x), py = (int)MathF.Floor(y);
        if (float.IsNaN(x) || float.IsNaN(y) || px < 0 || py < 0 || px >= tex.Width || py >= tex.Height)
        {
            GameDebug.LogErrorFormat("{0} {1}", NotReadableMessage,
                $"(pixel {px},{py} is outside the {tex.Width}x{tex.Height} texture of sprite '{_sprite.name}' on '{gameObject.Path}')");
            EngineCore.Destroy(this);
            return false;
        }
        // Image rows are stored top row first.
        float alpha = tex[px, tex.Height - 1 - py].A / 255f;
        return alpha > float.Epsilon;
    }

    /// <summary>One axis of a sliced image: the borders map one to one, the middle stretches.</summary>
    private static float SliceMap(float p, float size, float start, float length, float lo, float hi)
    {
        if (p < lo)
            return start + p;
        if (p > size - hi)
            return start + length - (size - p);
        float middle = size - lo - hi;
        return middle <= 0 ? start + lo : lo + start + (p - lo) / middle * (length - lo - hi);
    }
}
