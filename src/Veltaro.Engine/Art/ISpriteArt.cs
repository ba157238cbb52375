namespace Veltaro.Engine;

/// <summary>
/// The art a game installs in <see cref="SpriteLibrary"/>: the painters of the names it draws by hand, the picture
/// for every other name, and the stand-in shown when a painter fails.
/// </summary>
public interface ISpriteArt
{
    /// <summary>The names with their own painter, as the art lists them.</summary>
    IReadOnlyCollection<string> Names { get; }

    /// <summary>The painter of a name with its own art, or null; <paramref name="key"/> is trimmed and in lower case.</summary>
    Func<Sprite>? Find(string key);

    /// <summary>The picture of a name without its own art.</summary>
    Sprite PaintOther(string name);

    /// <summary>The stand-in when painting <paramref name="name"/> failed; must not fail itself.</summary>
    Sprite Fallback(string name);
}
