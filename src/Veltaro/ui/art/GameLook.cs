using Veltaro.Engine;

namespace Veltaro;

/// <summary>The game's look in the engine: its sprites in the sprite library and the sky behind every screen.</summary>
public static class GameLook
{
    private static readonly GameSprites Sprites = new();

    /// <summary>Installs the game's art; the real start-up, the tools and the tests call it before drawing.</summary>
    public static void Install()
    {
        SpriteLibrary.Install(Sprites);
        EngineCore.ClearColor = Palette.Sky;
    }
}
