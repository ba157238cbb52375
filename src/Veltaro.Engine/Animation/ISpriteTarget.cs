namespace Veltaro.Engine;

/// <summary>Something that shows a sprite, which frame animations can drive (an image widget).</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
