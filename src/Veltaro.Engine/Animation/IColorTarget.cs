namespace Veltaro.Engine;

/// <summary>Something with a colour that tweens can fade or tint (image and text widgets).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}
