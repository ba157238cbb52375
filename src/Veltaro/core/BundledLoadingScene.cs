namespace Veltaro;

/// <summary>
/// The "_Loading" scene: once the resources are ready it runs the start-up sequence (several steps a frame, up to
/// the frame's budget),
/// loads the continue scene and waits for the game to be ready, then hides and removes itself.
/// A start-up failure stops the progress and shows its reason instead of spinning for ever.
/// </summary>
public sealed class BundledLoadingScene : BundledResourceUpdater
{
    // one host's progress speed
    private sealed class Speed
    {
        public float Seed = 0.02f;
    }

    public static float seed { get => GameContext.Current.Part<Speed>().Seed; set => GameContext.Current.Part<Speed>().Seed = value; }

    /// <summary>The scene loaded once start-up is done; the scene list sets it.</summary>
    public string continueScene = string.Empty;
    public bool isBundled = true;
    public bool isOnBootstrap;
    private FakeProgress _progress;
    private readonly Random _random = new();

    protected override void Awake() => EngineCore.DontDestroyOnLoad(gameObject);

    protected override void OnStarUpdating() => InvokeProgress(1);

    protected override void OnFinished()
    {
        InvokeMessage(Localised("res.LoadingConfig"));
        InvokeProgress(0.35f);
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        isOnBootstrap = true;
        InvokeMessage(Localised("res.LoadingConfig"));
        // the start-up steps run several a frame, as many as fit the frame's budget
        yield return FrameBudget.Run(Game.Bootstrap(), FrameBudget.StartupMs);
        if (Failed())
            yield break;
        // "Ready" comes with a full bar, which stays full while the continue scene opens
        isOnBootstrap = false;
        InvokeMessage(Localised("res.Ready"));
        InvokeProgress(1);
        GameManager.LoadLevel(continueScene, isBundled);
        var eof = new WaitForEndOfFrame();
        while (true)
        {
            if (Failed())
                yield break;
            if (Game.isLoaded)
            {
                // the map shows as soon as the game is loaded: the loading screen goes the next frame
                ProgressBarActive(false);
                yield return null;
                EngineCore.Destroy(gameObject);
                yield break;
            }
            yield return eof;
        }
    }

    private bool Failed()
    {
        if (Game.BootError == null)
            return false;
        isOnBootstrap = false;
        ProgressBarActive(false);
        if (textMessage != null)
            textMessage.error = Game.BootError;
        return true;
    }

    protected override void Update()
    {
        // the start-up's frames follow one another at once, except while it waits for the player or the network (an
        // update's check, download or question) or shows why it cannot go on
        if (!Waiting && Game.BootError == null)
            EngineCore.RunUnpaced();
        if (isOnBootstrap)
            StepOnce();
    }

    private void StepOnce() => InvokeProgress(_progress.Step(seed, _random));
}
