namespace Veltaro.Status.Components;

/// <summary>The game configuration the boost and status widgets read: the loaded one, else one set of defaults kept for the run.</summary>
public static class StatusConfig
{
    private static readonly GameConfiguration Defaults = new();

    public static GameConfiguration Current => Game.cfg ?? Defaults;
}
