namespace Veltaro;

/// <summary>
/// The world button's hint, refreshed by the hint pass once a second: the player's coins buy the selected world's
/// next country.
/// </summary>
public static class WorldHints
{
    public const string CheckNewCountryUnlcokName = "CheckNewCountryUnlcok";

    // one host's world button hint
    private sealed class State
    {
        public bool IsNewCountryUnlock;
    }

    public static bool isNewCountryUnlock
    {
        get => GameContext.Current.Part<State>().IsNewCountryUnlock;
        private set => GameContext.Current.Part<State>().IsNewCountryUnlock = value;
    }

    /// <summary>Coins at least the world's price of its next country; false without a world or a player, or when every country is open.</summary>
    public static void CheckNewCountryUnlcok(World? world, Player? player)
    {
        if (world == null || player == null)
        {
            isNewCountryUnlock = false;
            return;
        }
        bool anyLocked = false;
        foreach (Country c in world.Countries)
            anyLocked |= !c.IsUnlocked;
        isNewCountryUnlock = anyLocked && player.Coins >= world.UnlcokCountryCoins;
    }
}
