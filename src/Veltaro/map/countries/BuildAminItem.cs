namespace Veltaro.Countries.Components;

/// <summary>
/// The one construction animation on the map: the plot button plays it into its picture after a build. A dust
/// puff, a swinging hammer and a rising scaffold play for <see cref="aminTimeCount"/> seconds; the new building
/// shows after <see cref="buildTimeCount"/>. No other build starts while it runs.
/// </summary>
public sealed class BuildAminItem : Component
{
    // the animation of one host's map
    private sealed class Slot
    {
        public BuildAminItem? Instance;
    }

    public static BuildAminItem? Instance => _instance != null && _instance.IsAlive ? _instance : null;

    private static ref BuildAminItem? _instance => ref GameContext.Current.Part<Slot>().Instance;

    public float buildTimeCount = 0.5f;
    public float aminTimeCount = 1.0f;
    public Action? onComplete;

    /// <summary>The picture the animation is drawn into.</summary>
    public RawImage? rawImage;

    public float timer;

    /// <summary>True while it is hidden, i.e. not playing.</summary>
    public bool IsIdle => !gameObject.activeSelf;

    protected override void Awake()
    {
        _instance = this;
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    /// <summary>Plays into the picture and runs <paramref name="onComplete"/> once the building is up; nothing unless idle.</summary>
    public void PlayAmin(Action? onComplete, RawImage? rawImage)
    {
        if (!IsIdle)
            return;
        this.onComplete = onComplete;
        this.rawImage = rawImage;
        timer = 0;
        ShowFrame(0);
        rawImage?.gameObject.SetActive(true);
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        ShowFrame(aminTimeCount > 0 ? timer / aminTimeCount : 1);
        if (timer > buildTimeCount && onComplete != null)
        {
            Action done = onComplete;
            onComplete = null;
            try
            {
                done();
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "BuildAminItem completion");
            }
        }
        if (timer > aminTimeCount)
            Finish();
    }

    private void Finish()
    {
        timer = 0;
        rawImage?.gameObject.SetActive(false);
        gameObject.SetActive(false);
        if (BuildPanel.Instance is { IsDisplaying: true } panel)
            panel.Refresh();
    }

    private void ShowFrame(float progress)
    {
        if (rawImage == null || !rawImage.IsAlive)
            return;
        IRenderer? renderer = EngineCore.Platform?.Renderer;
        if (renderer == null)
            return;
        rawImage.texture = CountryArt.ConstructionFrame(CountryArt.FrameAt(progress)).GetTexture(renderer);
    }

    /// <summary>The animation object: hidden until played.</summary>
    public static BuildAminItem Build(GameObject? parent = null)
    {
        BuildAminItem item;
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("BuildAminItem");
            if (parent != null)
                root.SetParent(parent);
            item = root.AddComponent<BuildAminItem>();
        }
        return item;
    }
}
