namespace Veltaro.UI.Components;

/// <summary>A button that shows a tip object on click; the tip goes away at the next touch (after a short grace).</summary>
public class OnClickShowTips : OnButtonClick
{
    /// <summary>Seconds after showing during which a touch does not hide the tip (so the showing click does not).</summary>
    public const float Grace = 0.1f;

    public GameObject? tipsTarget;
    public bool isTipsTargetActived;

    /// <summary>Real seconds since start-up when the tip was shown.</summary>
    public float timer;

    protected override void Start() => ShowInfoPanel(false);

    public override void OnClick() => ShowInfoPanel(true);

    public void ShowInfoPanel(bool show)
    {
        if (tipsTarget == null)
            return;
        tipsTarget.SetActive(show);
        isTipsTargetActived = show;
        if (show)
            timer = (float)Time.realtimeSinceStartup;
    }

    protected override void Update()
    {
        if (!isTipsTargetActived || Time.realtimeSinceStartup - timer < Grace)
            return;
        bool touchEnded = Input.touchCount > 0 && Input.GetTouch(0).phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (Input.GetMouseButtonDown(0) || touchEnded)
            ShowInfoPanel(false);
    }
}
