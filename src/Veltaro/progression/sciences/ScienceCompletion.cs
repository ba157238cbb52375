namespace Veltaro.Sciences.Components;

/// <summary>
/// Ends the studies whose time has come, in the world's tree and every country's, every frame in every scene
/// (idle while a tutorial guide shows). A frame that ends some redraws the science dialog when shown, tells the
/// buildings their science factors changed, plays the finish sound once and shows one text per study.
/// Nothing due costs no allocation.
/// </summary>
public sealed class ScienceCompletion : Singleton<ScienceCompletion>
{
    private readonly List<string> _finished = new();

    // the selected world, taken on first use (again when the samples are loaded anew)
    private SampleFactory? _itemsSeen;
    private World? _world;

    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
    }

    protected override void Update() => Check(Game.GetTimeMillis());

    /// <summary>Completes every due study at <paramref name="now"/>; the number completed.</summary>
    public int Check(long now)
    {
        if (GuideHooks.guidePanel is { isShowing: true })
            return 0;
        SampleFactory? items = Sample.ItemManager;
        if (!ReferenceEquals(items, _itemsSeen) || _world == null)
        {
            _itemsSeen = items;
            _world = items?.GetSelected<World>();
        }
        World? world = _world;
        if (world == null)
            return 0;
        _finished.Clear();
        Complete(world.scienceManager as ScienceManager, now);
        IReadOnlyList<Country> countries = world.Countries;
        for (int i = 0; i < countries.Count; i++)
            Complete(countries[i].scienceManager as ScienceManager, now);
        if (_finished.Count == 0)
            return 0;
        if (SciencePanel.Instance is { IsDisplaying: true } panel)
            panel.Refresh();
        GameManager.SafeQueueMessage(new BuildingStateMessgae(BuildingMessage.scienceChange));
        Feedback.Sound(a => a.studyFinishClip);
        foreach (string text in _finished)
            Feedback.Say(text);
        return _finished.Count;
    }

    private void Complete(ScienceManager? tree, long now)
    {
        if (tree == null || tree.State == ScienceState.idle || now < tree.studyEndTime)
            return;
        FinishOutcome? done = tree.CompleteIfDue(now);
        if (done is { LevelGained: true, Science: { } s })
            _finished.Add(Feedback.Format("science.StudyFinish", s.Name, done.NewLevel));
    }

    public static ScienceCompletion Build() => new GameObject("ScienceCompletion").AddComponent<ScienceCompletion>();
}
