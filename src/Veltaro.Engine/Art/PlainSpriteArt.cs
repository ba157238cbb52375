namespace Veltaro.Engine;

/// <summary>
/// The engine's own art until a game installs its: every name is a neutral grey rounded square, and "white" a plain
/// white slice for fills.
/// </summary>
public sealed class PlainSpriteArt : ISpriteArt
{
    private const int Size = 64;

    public IReadOnlyCollection<string> Names { get; } = ["white"];

    public Func<Sprite>? Find(string key) => key == "white"
        ? static () =>
        {
            var p = new SpritePainter(8, 8);
            p.Clear(Color.White);
            return new Sprite("white", p.Image, new System.Numerics.Vector4(2, 2, 2, 2));
        }
        : null;

    public Sprite PaintOther(string name) => Fallback(name);

    public Sprite Fallback(string name)
    {
        var p = new SpritePainter(Size, Size);
        p.Fill(SdfShape.RoundedRect(4, 4, Size - 8, Size - 8, 12), new Color(176, 176, 176, 255));
        return new Sprite(name, p.Image);
    }
}
