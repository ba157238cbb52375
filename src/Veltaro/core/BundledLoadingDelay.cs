namespace Veltaro;

/// <summary>The first scene: shows the loading screen and then loads the loading scene at once.</summary>
public sealed class BundledLoadingDelay : Component
{
    /// <summary>The scene loaded after the first frame; the scene list sets it.</summary>
    public string loadingScene = string.Empty;

    // one host's progress speed
    private sealed class Speed
    {
        public float Seed = 0.01f;
    }

    public static float seed { get => GameContext.Current.Part<Speed>().Seed; set => GameContext.Current.Part<Speed>().Seed = value; }

    public IProgressDisplay? slider;
    public bool isProgressing = true;
    private FakeProgress _progress;
    private readonly Random _random = new();

    public float progress => _progress.progress;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        // no wait of its own: the loading screen stands for the work it shows, so once its first frame is shown the
        // loading scene is built at the end of the next (an asynchronous load would hold it frames longer, doing nothing)
        isProgressing = true;
        yield return null;
        SceneManager.LoadScene(loadingScene);
    }

    protected override void Update()
    {
        // the boot screen's frames are the start-up's: the next one follows at once
        EngineCore.RunUnpaced();
        if (isProgressing)
            StepOnce();
    }

    private void StepOnce()
    {
        float shown = _progress.Step(seed, _random);
        if (slider != null)
            slider.value = shown;
    }
}
