namespace Veltaro.Guides.Components;

/// <summary>The ring on the target; it hides itself at the end of its play unless it loops.</summary>
public sealed class GuideCycle : GuideFollower
{
    public bool isLoopPlay = true;

    /// <summary>The end of the ring's play: hides it unless it loops.</summary>
    public void OnAnimationEnd()
    {
        if (!isLoopPlay)
            Hide();
    }
}
