using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Rage.Components;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// The rush module's icon on the shipped country screen: its button (the rush offer under the top bar) shows only
/// while the world allows a rush and an advert is ready, so when the module opens without it, the icon waits in the
/// middle of the screen and flies into the offer once the offer shows.
/// </summary>
public sealed class RushModuleFlightTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-rushflight-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _messages = new();

    public void Dispose()
    {
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    [Fact]
    public void TheRushIcon_StaysOnScreenPastItsWait_UntilTheOfferShows_ThenFliesIntoIt()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        World world = Sample.ItemManager!.GetSelected<World>()!;
        System.Numerics.Vector3? landedAt = null;
        world.isRage = false; // no rush here for now: the offer stays hidden
        GameManager.SafeAddListener<ModuleFlyingMessage>(m =>
        {
            var f = (ModuleFlyingMessage)m;
            if (f.module != GameModule.RageWorking)
                return false;
            _messages.Add(f.type.ToString());
            if (f.type == ModuleFlyingMessage.FlyType.End)
                landedAt = ModuleFlying.Instance!.flyingImage!.transform.position;
            return false;
        });
        GameObject offer = play.Host.Get(RageHud.ButtonPath);
        Assert.False(offer.activeInHierarchy);

        Player.SetModuleUnlocked(GameModule.RageWorking);
        ModuleFlying flying = ModuleFlying.Instance!;
        Assert.True(play.Host.StepUntil(() => flying.isWaiting && flying.currentModule == GameModule.RageWorking, 300), "the rush icon did not show");
        GameObject icon = flying.flyingImage!.gameObject;

        // twice its five seconds' wait: still in the middle of the screen, its start told, no landing
        play.Host.StepSeconds(2 * flying.delaySeconds);
        Assert.True(icon.activeInHierarchy, "the icon went without a place to land");
        Assert.True(flying.isWaiting);
        RectF shown = TestHost.ScreenRect(icon);
        Assert.InRange(shown.Center.X, Input.screenWidth / 2f - 1, Input.screenWidth / 2f + 1);
        Assert.Equal(["Start"], _messages);

        // the rush comes to the world: the offer shows, the icon flies into its picture and lands
        world.isRage = true;
        Assert.True(play.Host.StepUntil(() => offer.activeInHierarchy, 600), "the rush offer did not show");
        Assert.True(play.Host.StepUntil(() => _messages.Count == 2, 600), "the icon did not land");
        Assert.Equal(["Start", "End"], _messages);
        Assert.True(play.Host.StepUntil(() => !flying.isFlying, 60));
        Assert.False(icon.activeInHierarchy);
        Transform picture = offer.FindPath("Icon")!.transform;
        Assert.Same(picture, ModuleFlyTarget.Get(GameModule.RageWorking));
        Assert.True(System.Numerics.Vector3.Distance(picture.position, landedAt!.Value) < 1, "landed at " + landedAt + ", the offer's picture is at " + picture.position);
        Assert.Empty(play.Errors.Errors);
    }
}
