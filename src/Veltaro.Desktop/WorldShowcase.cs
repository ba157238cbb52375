using System.Collections;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Settings.Components;
using Veltaro.Worlds.Components;

namespace Veltaro.Desktop;

/// <summary>
/// The world map and the settings showcases: "world" buys the second country with coins, gives the coins for most
/// of the third and opens the world map through the world button; "settings" opens the settings dialog over the
/// country screen with the music turned down.
/// </summary>
internal static class WorldShowcase
{
    public static bool Handles(string show) => show is "world" or "settings";

    public static IEnumerator Run(string show, int settleFrames)
    {
        if (show == "settings")
        {
            SystemSettings? settings = SystemSettings.Instance;
            if (settings == null)
            {
                Log.Error("The showcase found no settings dialog");
            }
            else
            {
                GameObject.Find("HudCanvas/SettingsButton")?.GetComponent<Button>()?.onClick.Invoke();
                yield return ShowcaseDriver.Frames(5);
                settings.musicSlider!.value = 0.6f;
                settings.ambientSlider!.value = 0.8f;
            }
        }
        else
        {
            Player player = Game.player ?? Player.CreateSingleton();
            World? world = Sample.ItemManager?.GetSelected<World>();
            Country? second = world?.Countries.Count > 1 ? world.Countries[1] : null;
            if (world == null || second == null)
            {
                Log.Error("The showcase found no second country");
            }
            else
            {
                Player.SetModuleUnlocked(GameModule.World);
                player.AddCoins(Math.Max(0, world.UnlcokCountryCoins - player.Coins));
                CountryUnlock.Unlock(world, second, player);
                player.AddCoins(world.UnlcokCountryCoins * 3 / 5);
                player.UpdatePlayerPrefs();
                yield return ShowcaseDriver.Frames(40);
                Veltaro.UI.Components.ModuleFlying.Instance?.Close();
                yield return ShowcaseDriver.Frames(120);
                GameObject.Find("HudCanvas/BottomBar/WorldButton")?.GetComponent<WorldButton>()?.OnClick();
                for (int waited = 0; WorldMap.Instance == null && waited < 600; waited++)
                    yield return null;
                yield return ShowcaseDriver.Frames(5);
                // the bought country and the next one, locked, with most of its coins
                if (WorldMap.Instance?.Rect() is { } map)
                    map.anchoredPosition = new System.Numerics.Vector2(0, 120);
            }
        }
        yield return ShowcaseDriver.Frames(settleFrames);
        Application.Quit();
    }
}
