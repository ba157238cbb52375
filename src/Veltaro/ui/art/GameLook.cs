namespace Veltaro;

/// <summary>The game's look in the engine: its sprites in the sprite library and the sky behind every screen.</summary>
public static class GameLook
{
    private static readonly GameSprites Sprites = new();

    /// <summary>
    /// Installs the game's art, as the look of this host and of every host the process makes after it; the real
    /// start-up, the tools and the tests call it before drawing.
    /// </summary>
    public static void Install()
    {
        SpriteLibrary.InstallDefault(Sprites);
        EngineCore.ClearColor = Palette.Sky;
    }
}
