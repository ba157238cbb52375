/*
 * Polls once a frame from scene start, up to a time limit, until the guide panel exists, then
 * shows it again if it is paused and this guide type's state is still false.
 */
namespace Veltaro.Guides.Components;

/// <summary>Resumes a paused guide when its scene starts.</summary>
public sealed class ContinueGuide : Component
{
    public int guideType = 1;

    protected override void Start() => StartCoroutine(ContinueWhenReady());

    private IEnumerator ContinueWhenReady()
    {
        float waited = 0;
        while (GuidePanel.Instance == null && !GuidePanel.Suppressed && waited < GuidePanel.WaitLimitSeconds)
        {
            yield return null;
            // Unscaled time lets the limit run out even while the game's time scale is zero.
            waited += Time.unscaledDeltaTime;
        }
        if (!GuideNodeManager.GetGuideState(guideType) && GuidePanel.Instance is { Pause: true } panel)
            panel.Show();
    }
}
