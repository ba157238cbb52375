/*
 * Prepares a playable country with its dialogs so that dialog tests can press buttons and read
 * results. The constructor resets the shared game context, creates the world, writes the static
 * settings and listeners, builds the panels and runs one frame. A test then calls a panel, uses
 * Step to deliver queued messages, and checks Messages, Texts or the scripted adverts. Much of
 * this state is static, so one scene has to be disposed before another is made.
 */
using System.Numerics;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using Veltaro.Tests.framework;
using Veltaro.Tests.services;
using Veltaro.UI.Components;

namespace Veltaro.Tests.countries;

/// <summary>
/// The small real country of <see cref="CountryWorld"/> with the country dialogs built from their templates'
/// builders, the floating texts collected, the messages of building and unlocking recorded, and a scripted
/// advert provider that answers when the test says so.
/// </summary>
internal sealed class CountryPanelScene : IDisposable
{
    public readonly CountryWorld World;
    public readonly ScriptedProvider Adverts = new();
    public readonly List<BaseMessage> Messages = new();
    private readonly Tell _tell;

    public CountryPanelScene(params string[] extra)
    {
        // Runs before anything below writes to the static classes, so a scene does not start on
        // what an earlier test left.
        GameContext.Reset();
        World = new CountryWorld(extra);
        Game.cfg = new GameConfiguration { defailtCoinsUnlockMinValue = 5, defailtCoinsUnlockMaxValue = 50 };
        // Tests compare these texts literally: "unlock.ForCoins" with a price of 50 must read
        // "Unlock: 50". Changing a template here changes the expected strings there.
        GlobalLocalisation.CustomLoad(LocalisationScene.Table(["English"],
            ("percentageE", ["{0} / {1}"]),
            ("building.BuildFail", ["Not enough {0}"]),
            ("building.Construct", ["Busy building"]),
            ("building.InfrontCannotUnlock", ["Build {0} before {1}"]),
            ("building.BuildSuccess", ["{0} built"]),
            ("buildingui.HoldCount", ["Owned {0}"]),
            ("unlock.Success", ["Unlocked"]),
            ("unlock.UnlockType", ["With {0}"]),
            ("lbl.goldCoins", ["{0} short"]),
            ("unlock.ForCoins", ["Unlock: {0}"]),
            ("recipe.NotUnlock", ["Opens at {0} stars"]),
            ("recipe.Unlock", ["New: {0}"]),
            ("lbl.Seconds", ["{0} s"])));
        GameAdvert.RegisterAdvertising(Adverts);
        // Three message types are recorded, so an empty Messages list says nothing about others. A
        // message lands in the list when it is delivered, which for queued ones takes a Step.
        foreach (Type t in new[] { typeof(DeedBuildMessage), typeof(DeedUnlockMessage), typeof(AreaUnlockMessage) })
            GameManager.SafeAddListener(t, m => { Messages.Add(m); return true; });
        _tell = MakeTell();
        Build = BuildPanel.Build();
        Area = UnlockAreaPanel.Build();
        Plot = UnlockDeedPanel.Build();
        RecipeInfo = RecipeInfoPanel.Build();
        Animation = BuildAminItem.Build();
        Host.Step();
    }

    public TestHost Host => World.Scene.Host;
    public Country Country => World.Country;
    public BuildPanel Build { get; }
    public UnlockAreaPanel Area { get; }
    public UnlockDeedPanel Plot { get; }
    public RecipeInfoPanel RecipeInfo { get; }
    public BuildAminItem Animation { get; }
    public Player Player => Player.CreateSingleton();

    /// <summary>The floating texts on screen now.</summary>
    public List<string> Texts =>
        _tell.queue!.GetComponentsInChildren<TellItem>(includeInactive: false).Select(r => r.textComponent?.text ?? string.Empty).ToList();

    /// <summary>Delivers the queued messages.</summary>
    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Matches with "is", so a message of a type derived from T counts too.
    /// </summary>
    public int Count<T>() where T : BaseMessage => Messages.Count(m => m is T);

    private static Tell MakeTell()
    {
        Tell tell;
        using (EngineCore.BeginBuild())
        {
            GameObject root = UiObject.Create("TellDialog");
            Canvas canvas = UiObject.Create<Canvas>("Canvas", root);
            RectTransform poolRt = UiKit.Box(canvas.gameObject, "Pool", new Vector2(400, 400));
            poolRt.gameObject.AddComponent<HashContainer>();
            RectTransform row = UiKit.Box(poolRt.gameObject, BaseContainer.NAME + "0", new Vector2(300, 50));
            UiKit.Label(row.gameObject, "Text", "");
            row.gameObject.AddComponent<TellItem>();
            // Added last, when the canvas, the pool and its one row already exist under the root.
            // The row's name follows the container's naming with index 0.
            tell = root.AddComponent<Tell>();
        }
        return tell;
    }

    public void Dispose()
    {
        // The world goes while the context it was made in still stands; the reset then clears the
        // shared state for the next test.
        World.Dispose();
        GameContext.Reset();
    }
}
