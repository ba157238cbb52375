namespace Veltaro;

/// <summary>The first scene: shows the loading screen and loads the loading scene in the background at once.</summary>
public sealed class BundledLoadingDelay : Component
{
    /// <summary>The scene loaded after the delay; the scene list sets it.</summary>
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
        // no wait of its own: the loading screen stands for the work it shows
        isProgressing = true;
        yield return null;
        AsyncOperation? op = SceneManager.LoadSceneAsync(loadingScene);
        isProgressing = false;
        var eof = new WaitForEndOfFrame();
        while (op != null && !op.isDone)
        {
            yield return eof;
            StepOnce();
        }
    }

    protected override void Update()
    {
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
