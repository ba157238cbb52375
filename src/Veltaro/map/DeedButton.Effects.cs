using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>The plot button's effects: the construction, the star raise and the level step.</summary>
public sealed partial class DeedButton
{
    // ---- construction ----

    /// <summary>Plays the construction and shows the new building when it ends.</summary>
    public void ProcessConstruct()
    {
        if (deed == null)
            return;
        isPlayBuildAmin = true;
        plotImage?.gameObject.SetActive(false);
        lockingObject?.SetActive(false);
        unlockedNoFactoryObject?.SetActive(false);
        factoryObject?.SetActive(false);
        CurrentView = View.Constructing;
        int generation = ++_effectGeneration;
        BuildAminItem? shared = BuildAminItem.Instance;
        if (shared != null && shared.IsAlive)
            shared.PlayAmin(() => OnConstructionShown(generation, shared.aminTimeCount - shared.buildTimeCount), rawImage);
        else
            OnConstructionShown(generation, 0.5f);
    }

    private void OnConstructionShown(int generation, float fadeSeconds)
    {
        // a button hidden (or drawn anew) since the construction began ignores the late callback
        if (generation != _effectGeneration || !IsAlive || !isActiveAndEnabled || deed == null)
            return;
        StartCoroutine(FadeInFactory(generation, Math.Max(0f, fadeSeconds)));
    }

    private IEnumerator FadeInFactory(int generation, float seconds)
    {
        if (plotImage != null)
        {
            plotImage.gameObject.SetActive(true);
            plotImage.overrideSprite = null;
            plotImage.sprite = deed!.building.factory?.GetIcon();
            plotImage.SetNativeSize();
            plotImage.color = new Color(255, 255, 255, 0);
        }
        for (int a = 15; a <= 255; a += 15)
        {
            if (generation != _effectGeneration)
                yield break;
            if (plotImage != null)
                plotImage.color = new Color(255, 255, 255, (byte)a);
            if (a < 255)
                yield return new WaitForSeconds(seconds / 17f);
        }
        isPlayBuildAmin = false;
        RefreshOnStatus();
    }

    // ---- star and step effects ----

    /// <summary>The star raise: the old stars stay a second while a star flies in.</summary>
    public void PlayUpStarEffect()
    {
        if (IsCompact || !isActiveAndEnabled)
        {
            RefreshOnStatus();
            return;
        }
        isUpStarEffect = true;
        RefreshOnStatus();
        int generation = _effectGeneration;
        Invoke(() =>
        {
            if (generation != _effectGeneration)
                return;
            isUpStarEffect = false;
            RefreshOnStatus();
        }, 1f);
        Invoke(() =>
        {
            if (generation == _effectGeneration)
                upStarEffectObject?.SetActive(false);
        }, 1.7f);
        upStarEffectObject?.SetActive(true);
        int shown = deed?.building.star ?? 1;
        float spacing = flyingConfig?.spacing ?? 0f;
        BuildingEffectManager.Instance?.FlyingUIStar(flyingConfig, new Vector3(spacing * (shown - 1), 0, 0), () =>
        {
            if (generation == _effectGeneration)
                upStarEffectObject?.SetActive(false);
        });
    }

    /// <summary>The level-step effect: the slider is held full and glows until the effect ends.</summary>
    public void PlayWeiButEffect()
    {
        if (stepLevelSlider == null || !_sliderShown || !stepLevelSlider.gameObject.activeInHierarchy)
            return;
        isSliderSetOne = true;
        stepLevelEffectObject?.SetActive(true);
        Feedback.Sound(Game.audios?.buildingUpStepClip);
        UpstepEffect.Instance?.PlayOver(stepLevelSlider, null, 1);
    }

    /// <summary>End of the level-step effect.</summary>
    public void HandleUpStepLevelFinished()
    {
        isSliderSetOne = false;
        stepLevelEffectObject?.SetActive(false);
        if (factoryObject != null && factoryObject.activeSelf)
            RefreshOnStatus();
    }
}
