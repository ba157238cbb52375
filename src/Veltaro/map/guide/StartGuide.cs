namespace Veltaro.Guides.Components;

/// <summary>Starts a guide when its scene starts (or when <see cref="StartGuideType"/> is called), at most once.</summary>
public sealed class StartGuide : Component
{
    public int GuideType;
    public bool isStart = true;
    public bool isOnlyOne;
    public bool isStarted;

    protected override void Start()
    {
        if (!isStart)
            return;
        // The overlay is one of the permanents, made over the first frames of the scene (fewer a frame on a busy
        // machine): the guide is asked for at once, so it holds its turn from the scene's first frame and what
        // would pop up meanwhile (the news) waits behind it; it starts once the overlay is made.
        if (GuidePanel.Instance == null && !GuidePanel.Suppressed && !GuideNodeManager.GetGuideState(GuideType))
        {
            GuideHooks.RequestBeforeOverlay(GuideType, isOnlyOne);
            _askedEarly = true;
        }
        StartCoroutine(StartWhenReady());
    }

    private bool _askedEarly;

    private IEnumerator StartWhenReady()
    {
        float waited = 0;
        while (GuidePanel.Instance == null && !GuidePanel.Suppressed && waited < GuidePanel.WaitLimitSeconds)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        if (!_askedEarly)
        {
            StartGuideType();
            yield break;
        }
        // asked for already: the overlay takes it from the waiting guides; without one it is withdrawn
        isStarted = true;
        if (GuidePanel.Instance == null)
        {
            GuideHooks.Withdraw(GuideType);
            if (!GuidePanel.Suppressed)
                GameDebug.LogError("Guide " + GuideType.ToString(CultureInfo.InvariantCulture) + " cannot start: there is no guide overlay");
        }
    }

    public void StartGuideType()
    {
        if (GuidePanel.Suppressed)
            return;
        string type = GuideType.ToString(CultureInfo.InvariantCulture);
        if (isStarted)
        {
            GameDebug.LogError("Guide " + type + " was started twice by the same scene");
            return;
        }
        // a scene loaded again while its guide already runs (the overlay outlives scenes) starts nothing
        if (GuidePanel.Instance is { IsDisplaying: true, guideManager: { } running } && running.GuideType == GuideType)
        {
            isStarted = true;
            return;
        }
        if (GuidePanel.Instance != null && ReferenceEquals(GuideHooks.guidePanel, GuidePanel.Instance))
        {
            // it waits while another guide or a dialog (an offline offer at launch) is on screen
            GuideHooks.Request(null, GuideType, isOnlyOne);
            isStarted = true;
            return;
        }
        GameDebug.LogError("Guide " + type + " cannot start: there is no guide overlay");
    }
}
