namespace Veltaro.Engine;

/// <summary>Something with a colour that tweens can fade or tint (image and text widgets).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

/// <summary>Something with an opacity of its own (a group that fades its whole subtree).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>Something that shows a sprite, which frame animations can drive (an image widget).</summary>
public interface ISpriteTarget
{
    Sprite? sprite { get; set; }
}
