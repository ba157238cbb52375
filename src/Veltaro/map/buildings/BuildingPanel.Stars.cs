using Vector3 = System.Numerics.Vector3;

namespace Veltaro.Buildings.Components;

/// <summary>The building dialog after a star raise: the star flying into its slot and the effect.</summary>
public sealed partial class BuildingPanel
{
    // ---- after a star raise ----

    /// <summary>
    /// Run by the star-up dialog after a raise: the star row keeps the old star while a star flies into the
    /// slot of the new one; it shows the new star after <see cref="OpenStarDelay"/>, the effect goes after
    /// <see cref="StarEffectSeconds"/>.
    /// </summary>
    public void OnUpStarDone()
    {
        int before = infoTab?.shownStar ?? 0;
        if (infoTab != null)
            infoTab.isRefreshStarGrid = false;
        Refresh();
        upstarEffectObject?.SetActive(true);
        Invoke(OpenStar, OpenStarDelay);
        _starEffectEnd = Time.time + StarEffectSeconds;
        Invoke(CloseEffect, StarEffectSeconds);
        float spacing = flyingConfig?.spacing ?? 0;
        BuildingEffectManager.Instance?.FlyingUIStar(flyingConfig, new Vector3(spacing * before, 0, 0), OnStarLanded);
    }

    /// <summary>A star that lands early leaves the effect its full time; one that lands late ends it.</summary>
    private void OnStarLanded()
    {
        if (Time.time >= _starEffectEnd - 1e-3)
            CloseEffect();
    }

    public void OpenStar()
    {
        if (infoTab != null)
            infoTab.isRefreshStarGrid = true;
        Refresh();
    }

    public void CloseEffect() => upstarEffectObject?.SetActive(false);
}
