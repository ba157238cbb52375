using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.UI.Components;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;

namespace Veltaro.Tests.plots;

/// <summary>
/// The small country of <see cref="CountryWorld"/> with what the plot buttons talk to: the country map, the
/// building, build and unlock dialogs, the level-tip pool and the star notices; records what the player was told
/// and which sounds and building messages went out.
/// </summary>
internal sealed class PlotScene : IDisposable
{
    public readonly CountryWorld World = new();
    public readonly CountryMap Map;
    public readonly Canvas Canvas;
    public readonly UplevelTipsManager Tips;
    public readonly UpstarNoticeEffect Notice;
    public readonly List<string> Said = new();
    public readonly List<AudioClip?> Sounds = new();
    public readonly List<BuildingStateMessgae> StateMessages = new();

    public PlotScene()
    {
        Canvas = UiObject.Create<Canvas>("Canvas");
        Map = new GameObject("CountryMap").AddComponent<CountryMap>();
        BuildingPanel.Build();
        BuildPanel.Build();
        UnlockDeedPanel.Build();
        Tips = UplevelTipsManager.Build(Canvas.gameObject);
        Notice = UpstarNoticeEffect.Build(Canvas.gameObject);
        UpLevelButton.SelectedTab = static () => null;
        UpLevelButton.ResetShared();
        Feedback.Said += OnSaid;
        Feedback.Played += OnPlayed;
        GameManager.SafeAddListener<BuildingStateMessgae>(m =>
        {
            StateMessages.Add((BuildingStateMessgae)m);
            return false;
        });
        World.SetMoney(0);
        Step();
    }

    private void OnSaid(string s) => Said.Add(s);

    private void OnPlayed(AudioClip? c) => Sounds.Add(c);

    public Country Country => World.Country;

    /// <summary>A plot button for plot <paramref name="n"/> on the canvas, set up as the map does it.</summary>
    public DeedButton Button(int n)
    {
        DeedButton b = EngineCore.Instantiate(DeedButton.Build(), Canvas.gameObject);
        Map.deedButtons.Add(b);
        Deed d = World.Plot(n);
        b.Init(Country, n == 4 ? World.SecondArea : World.FirstArea, d);
        Step();
        return b;
    }

    /// <summary>A built plot's button with the building at that level and star.</summary>
    public DeedButton Built(int n, Factory factory, int level, int star = 0)
    {
        World.Place(n, factory, level, star);
        return Button(n);
    }

    public void Step(int frames = 1) => World.Scene.Host.Step(frames);

    public void StepSeconds(float s) => World.Scene.Host.StepSeconds(s);

    public void Forget()
    {
        Said.Clear();
        Sounds.Clear();
        StateMessages.Clear();
    }

    /// <summary>The level tips now shown, as their texts.</summary>
    public List<string> ShownTips() =>
        Tips.GetComponentsInChildren<UplevelTipsBar>(includeInactive: false)
            .Where(t => t.gameObject.activeInHierarchy)
            .Select(t => t.infoText!.text)
            .ToList();

    public void Dispose()
    {
        Feedback.Said -= OnSaid;
        Feedback.Played -= OnPlayed;
        UpLevelButton.SelectedTab = static () => BuildingPanel.Instance?.GetPicthOnUpLevelTab();
        World.Dispose();
    }
}
