using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.framework;
using Veltaro.Tests.Model;
using Veltaro.UI.Components;

namespace Veltaro.Tests.buildings;

/// <summary>
/// The small country of <see cref="CountryWorld"/> with the building dialog, the star-up dialog and a floating-text
/// dialog, the first three copied from their registered templates. The texts of a few keys are loaded (amounts show up in them); other keys
/// show as themselves.
/// </summary>
internal sealed class BuildingPanelScene : IDisposable
{
    public readonly CountryWorld World;
    public readonly BuildingPanel Panel;
    public readonly UpStarPanel Stars;
    public readonly Tell Tell;

    public BuildingPanelScene(params string[] extra)
    {
        GameContext.Reset();
        World = new CountryWorld(extra);
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English"],
            ("buildingui.ToUnlevel", ["to {0}"]),
            ("buildingui.Level", ["Lv {0}"]),
            ("building.UnlevelFail", ["short of {0}"]),
            ("buildingui.BigUpLevelInfo", ["{0}:x{1}"])));
        // As the country scene makes them: copies of the registered templates.
        GameTemplates.Register();
        Panel = Prefabs.Instantiate("BuildingPanel")!.GetComponent<BuildingPanel>()!;
        Stars = Prefabs.Instantiate("UpStarPanel")!.GetComponent<UpStarPanel>()!;
        Prefabs.Instantiate("BuildingEffectManager");
        Tell = MakeTell();
        Host.Step();
    }

    public TestHost Host => World.Scene.Host;
    public Country Country => World.Country;

    /// <summary>The floating texts shown now, oldest first.</summary>
    public List<string> Told => Tell.queue!.lists.Where(r => r.gameObject.activeSelf)
        .Select(r => ((TellItem)r).textComponent!.text).ToList();

    /// <summary>Every stored preference as text, to compare before and after an operation.</summary>
    public static Dictionary<string, string> Stored()
    {
        PersistentPrefs t = PreferencesFactory.Table;
        return t.Keys().ToDictionary(k => k, k => t.TypeOf(k) switch
        {
            KeyData.DataType.Int => "i" + t.GetInt(k, 0),
            KeyData.DataType.Float => "f" + t.GetFloat(k, 0),
            _ => "s" + t.GetString(k, string.Empty),
        });
    }

    /// <summary>Puts a factory on a plot and shows the dialog for it.</summary>
    public Building ShowPlot(int plot, Factory factory, int level, int star = 0, long money = 0)
    {
        Building b = World.Place(plot, factory, level, star);
        World.SetMoney(money);
        Panel.Show(World.Plot(plot));
        return b;
    }

    /// <summary>Lets the dialogs' entrance finish, then presses the button where it is on screen, through the event system.</summary>
    public void Press(Component? button)
    {
        Assert.NotNull(button);
        Host.StepSeconds(UiKit.SpinInSeconds + 0.05f);
        Host.Tap(button);
    }

    public static bool IsGray(Button? button) =>
        button != null && ReferenceEquals(button.GetComponent<Image>()!.material, ResManager.GetGrayMaterial());

    private Tell MakeTell()
    {
        Tell tell;
        using (EngineCore.BeginBuild())
        {
            GameObject root = UiObject.Create("TellDialog");
            Canvas canvas = UiObject.Create<Canvas>("Canvas", root);
            RectTransform poolRt = UiKit.Box(canvas.gameObject, "Pool", new Vector2(400, 400));
            HashContainer pool = poolRt.gameObject.AddComponent<HashContainer>();
            RectTransform row = UiKit.Box(pool.gameObject, BaseContainer.NAME + "0", new Vector2(300, 50));
            UiKit.Label(row.gameObject, "Text", "");
            row.gameObject.AddComponent<TellItem>();
            tell = root.AddComponent<Tell>();
        }
        return tell;
    }

    public void Dispose()
    {
        World.Dispose();
        GameContext.Reset();
    }
}
