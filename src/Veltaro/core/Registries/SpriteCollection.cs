namespace Veltaro;

/// <summary>A plain list of sprites, searched by name.</summary>
public sealed class SpriteCollection
{
    public Sprite?[] sprites = [];

    /// <summary>The first sprite whose name is exactly <paramref name="name"/>, or null (also for an empty list).</summary>
    public Sprite? Get(string? name)
    {
        if (name == null)
            return null;
        foreach (Sprite? s in sprites ?? [])
        {
            if (s != null && string.Equals(s.name, name, StringComparison.Ordinal))
                return s;
        }
        return null;
    }
}
