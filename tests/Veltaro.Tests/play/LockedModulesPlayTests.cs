using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.play;

/// <summary>
/// Locked modules on the shipped country screen say what opens them: the world shows greyed in its slot with the
/// plots toward it under it, and its press and the items' press name what they wait for and how far the country is.
/// </summary>
public sealed class LockedModulesPlayTests : IDisposable
{
    private const string World = "HudCanvas/BottomBar/WorldButton";
    private const string Items = "HudCanvas/BottomBar/PropsButton";

    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-lockedmodules-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _said = new();

    public void Dispose()
    {
        Feedback.Said -= _said.Add;
        Veltaro.Tests.framework.TestFolders.Remove(_data);
    }

    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void TheLockedWorldShowsItsPlotsToward_AndTheWorldAndItemsPressesSayWhatOpensThem()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Frames(5);
        GameConfiguration cfg = Game.cfg!;
        int open = play.Country.deedUnlockedCount;
        Assert.True(open < cfg.deedCountWorld);
        GameObject world = play.Host.Get(World);
        Assert.True(world.activeInHierarchy, "the world's place is empty while it is locked");
        Assert.Equal(ResManager.GetGrayMaterial(), world.GetComponentInChildren<Image>()!.material);
        Assert.Equal(Count(open) + "/" + Count(cfg.deedCountWorld), world.Find("Caption")!.GetComponent<Text>()!.text);

        Feedback.Said += _said.Add;
        play.Host.ClickPath(World);
        play.Frames(2);
        play.Host.ClickPath(Items);
        play.Frames(2);
        Assert.Equal([
            Feedback.Format("world.OpensAt", cfg.deedCountWorld, open),
            Feedback.Format("props.OpensAt", cfg.deedCountIndustry, open),
        ], _said);
        Assert.Equal(GameScenes.Country, SceneManager.ActiveSceneName);

        // once open, the caption names the world again and the press travels
        Player.SetModuleUnlocked(GameModule.World);
        Assert.True(play.Host.StepUntil(() => world.GetComponentInChildren<Image>()!.material == null, 60 * 10), "the world stayed greyed once open");
        play.Host.Step(70);
        play.CloseAnnouncements();
        Assert.Equal(Feedback.Text("module.World"), world.Find("Caption")!.GetComponent<Text>()!.text);
        play.Host.ClickPath(World);
        Assert.True(play.Host.StepUntil(() => SceneManager.ActiveSceneName == GameScenes.World, 300), "the open world did not travel");
        Assert.Empty(play.Errors.Errors);
    }

    [Fact]
    public void WithEveryModuleOpen_EveryButtonOfTheBottomBarIsWholeOnScreen()
    {
        using CountryPlay play = new CountryPlay(_data).Start();
        foreach (GameModule m in Enum.GetValues<GameModule>())
            Player.SetModuleUnlocked(m);
        // every icon flies in; each flight is tapped away as a player may
        for (int i = 0; i < 40; i++)
        {
            play.Host.Step(30);
            play.CloseAnnouncements();
            if (ModuleFlying.Instance is { isFlying: true } flight)
                flight.Close();
        }
        play.Host.Step(120);
        GameObject bar = play.Host.Get("HudCanvas/BottomBar");
        var shown = bar.Children.Where(c => c.activeSelf).ToList();
        Assert.True(shown.Count >= 7, "only " + shown.Count + " buttons shown");
        foreach (GameObject b in shown)
        {
            RectF r = TestHost.ScreenRect(b);
            Assert.True(r.X >= 0 && r.XMax <= play.Host.Platform.ScreenWidth, b.name + " reaches off the screen: " + r);
            Assert.True(play.Host.CanClickPath(b.Path, out string why), b.name + ": " + why);
        }
    }

    /// <summary>
    /// A locked module's button carries a padlock over its greyed face, and its press says what opens it in a text
    /// that stays to be read (still whole two seconds on); once the module opens, the padlock goes with the grey.
    /// </summary>
    [Fact]
    public void ALockedModuleLooksLocked_AndItsPressSaysWhatOpensIt_InATextThatStaysToBeRead()
    {
        const string Sciences = "HudCanvas/BottomBar/ScienceButton";
        using CountryPlay play = new CountryPlay(_data).Start();
        play.Frames(5);
        play.CloseAnnouncements();
        GameConfiguration cfg = Game.cfg!;
        int open = play.Country.deedUnlockedCount;
        Assert.False(Player.IsModuleUnlocked(GameModule.Science));
        GameObject sciences = play.Host.Get(Sciences);
        GameObject padlock = sciences.FindPath("Face/Lock")!;
        Assert.True(padlock.activeInHierarchy, "the locked sciences show no padlock");
        Assert.Equal(ResManager.GetGrayMaterial(), sciences.GetComponentInChildren<Image>()!.material);
        Assert.Null(padlock.GetComponent<Image>()!.material); // in its own colours

        Feedback.Said += _said.Add;
        play.Host.ClickPath(Sciences);
        string says = Feedback.Format("msg.moduleIsLocking01", cfg.deedCountScience - open, Feedback.Text("lbl.Science"));
        Assert.Equal([says], _said);
        play.Host.Step(120);
        Text? shown = EngineCore.FindAll<Text>().FirstOrDefault(t => t.text == says && t.isActiveAndEnabled);
        Assert.True(shown != null, "the explanation was gone within two seconds");
        Assert.Equal(255, shown.color.A);

        Player.SetModuleUnlocked(GameModule.Science);
        Assert.True(play.Host.StepUntil(() => sciences.GetComponentInChildren<Image>()!.material == null, 60 * 10), "the sciences stayed greyed once open");
        Assert.False(padlock.activeSelf, "the open sciences still show their padlock");
        Assert.Empty(play.Errors.Errors);
    }
}
