using System.Collections;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Desktop;

internal sealed class EffectsSampleDriver : Component
{
    /// <summary>Frames from the coin burst to the floating text, and from the floating text to the last frame.</summary>
    public int framesBeforeText = 16;
    public int framesAfterText = 10;

    /// <summary>Frames the country scene is given to settle before the effects start.</summary>
    public int settleFrames = 20;

    /// <summary>Frames to wait for the game before giving up (and quitting all the same).</summary>
    public int maxWaitFrames = 60 * 60;

    protected override void Start() => StartCoroutine(Run());

    private static bool Ready() =>
        Game.isLoaded && SceneManager.ActiveSceneName == GameScenes.Country
        && FlyingTarget.Instance != null && Tips.Instance != null && Tell.Instance != null;

    private IEnumerator Run()
    {
        for (int waited = 0; !Ready(); waited++)
        {
            if (waited >= maxWaitFrames)
            {
                Log.Error("The effects sample gave up waiting for the country scene: " + (Game.BootError ?? "start-up did not finish"));
                Application.Quit();
                yield break;
            }
            yield return null;
        }
        for (int i = 0; i < settleFrames; i++)
            yield return null;

        Tips.Show(PromptStyle.Toast, "Not enough money to build here");
        Tips.ShowReward(RewardType.Coins, "+250 coins: daily gift");
        FlyingTarget.SetPosition(new Vector3(Input.screenWidth * 0.5f, Input.screenHeight * 0.42f, 0));
        FlyingTarget.Show(FlyingTargetType.Coins, 16, null);
        for (int i = 0; i < framesBeforeText; i++)
            yield return null;
        Tips.Show("Level up! Income +25%");
        for (int i = 0; i < framesAfterText; i++)
            yield return null;
        Application.Quit();
    }
}
