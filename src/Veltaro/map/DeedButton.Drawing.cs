/*
 * Turns the plot's present data into what the button shows. RefreshOnStatus picks the locked,
 * empty or built view from the plot's flags, fills in its images and texts, and has ShowViews
 * switch the view objects and record CurrentView for the per-frame code. It ends by resetting the
 * cached frame states, so the next frame applies them again. The price color and the affordability
 * flag are also worked out here, and the money message handler reruns them without a full redraw.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>Drawing the plot button from its plot: the locked, empty and built views, the step slider, the effect markers.</summary>
public sealed partial class DeedButton
{
    // ---- drawing ----

    public void MessageRefresh() => RefreshOnStatus();

    public void ProcessUnlock() => RefreshOnStatus();

    /// <summary>Redraws the whole button from the plot (nothing while a construction plays).</summary>
    public void RefreshOnStatus()
    {
        // FadeInFactory owns the plot image during a construction and clears this flag just before
        // it calls here, so an earlier message cannot reveal the building ahead of the fade.
        if (isPlayBuildAmin || deed == null)
            return;
        plotImage?.gameObject.SetActive(true);
        if (!deed.IsUnlocked)
        {
            SetPlotSprite(lockingSprite);
            MoneyValue price = deed.unlockValue;
            if (moneyIconImage != null)
                moneyIconImage.sprite = price.Money?.GetIcon() ?? SpriteLibrary.Shared.Get("money");
            if (unlockValueText != null)
                unlockValueText.text = price.value.Symbolize(2);
            // Dropping the cached answer makes RegrayPrice color the icon and text again even if
            // the result is the same as last time.
            _priceGrayKnown = false;
            RegrayPrice();
            ShowViews(View.Locked);
        }
        else if (deed.IsConstructed)
        {
            DrawBuilt();
            ShowViews(View.Built);
        }
        else
        {
            SetPlotSprite(unlockSprite);
            _emptyAffordable = IsSomeFactoryAffordable();
            ShowViews(View.Empty);
        }
        DrawEffectMarkers();
        // No real state equals -1, so the next FrameUpdate on a built plot treats the compact
        // layout, ring, stop flag and rage mark as changed.
        _compactState = _ringState = _stoppedState = _rageState = -1;
    }

    private void DrawBuilt()
    {
        Building b = deed!.building;
        Factory? f = b.factory;
        if (buildingName != null)
            buildingName.text = f?.Name ?? string.Empty;
        if (buildingLevel != null)
            buildingLevel.text = Feedback.Format("buildingui.Level", b.level);
        if (stepLevelSlider != null)
            stepLevelSlider.value = StepSliderValue(b, isFinishUpLevel, isSliderSetOne);
        // During a star raise the old stars stay; the delayed callback in PlayUpStarEffect clears
        // the flag and refreshes to show the new count.
        if (!isUpStarEffect)
            starGrid?.Show(b.star, f?.StarsCount ?? 0, false);
        SetPlotSprite(f?.GetIcon() ?? SpriteLibrary.Shared.Get("plot_built"));
        if (padImage != null)
            padImage.sprite = deed.GetIcon() ?? SpriteLibrary.Shared.Get("plot_built");
        if (recipeIcon != null)
            recipeIcon.sprite = b.recipe?.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        if (leaderButton != null)
        {
            leaderButton.Init(deed);
            leaderButton.Refresh();
        }
        upLevelButton?.InitData(deed, this);
    }

    /// <summary>
    /// The step slider: full while the step effect holds it, at a star raise or fully grown, and when the steps do
    /// not give a span; otherwise the share of the way from the reached milestone to the next.
    /// </summary>
    public static float StepSliderValue(Building b, bool finishUpLevel, bool sliderSetOne)
    {
        if ((finishUpLevel && sliderSetOne) || b.IsCanUpStar || b.IsReachLevelMax)
            return 1f;
        BuildingStep? c = b.GetCurrentBigLevel();
        BuildingStep? n = b.GetLateBigLevel();
        if (c == null || n == null || c.level == n.level)
            return 1f;
        // With milestones at levels 10 and 25, level 16 gives 6 / 15 = 0.4.
        return Math.Clamp((b.level - c.level) / (float)(n.level - c.level), 0f, 1f);
    }

    private void ShowViews(View view)
    {
        lockingObject?.SetActive(view == View.Locked);
        unlockedNoFactoryObject?.SetActive(view == View.Empty);
        factoryObject?.SetActive(view == View.Built);
        if (view != View.Built)
            stopIcon?.SetActive(false); // it sits outside the built view, over the plot image
        CurrentView = view;
    }

    private void SetPlotSprite(Sprite? sprite)
    {
        if (plotImage == null)
            return;
        // An override sprite is drawn in place of the normal one, so a leftover would hide the
        // sprite set next.
        plotImage.overrideSprite = null;
        plotImage.sprite = sprite;
        // Must follow the assignment, because the size is taken from the current sprite.
        plotImage.SetNativeSize();
    }

    private void RegrayPrice()
    {
        if (deed == null || moneyIconImage == null)
            return;
        Money? m = deed.unlockValue.Money;
        // A missing money record counts as short. A balance equal to the price is enough: for a
        // price of 500, 499 is gray and 500 is not.
        bool gray = m == null || m.Value < deed.unlockValue.value;
        if (_priceGrayKnown && gray == _priceGray)
            return;
        Utils.SetGray(moneyIconImage, gray);
        if (unlockValueText != null)
            unlockValueText.color = gray ? Palette.Refusal : Palette.Text;
        _priceGray = gray;
        _priceGrayKnown = true;
    }

    /// <summary>The price icon is grayed (money short of the unlock price).</summary>
    public bool IsPriceGray => _priceGray;

    /// <summary>
    /// Stops at the first unlocked factory whose price the country's money covers. Without a
    /// country, a money record or such a factory the answer is false, and PulseEmpty keeps the
    /// empty plot still.
    /// </summary>
    private bool IsSomeFactoryAffordable()
    {
        Money? m = country?.Money;
        if (country == null || m == null)
            return false;
        foreach (Factory f in country.Factories)
        {
            if (f.IsUnlocked && m.Value >= f.unlockValue.value)
                return true;
        }
        return false;
    }

    private void DrawEffectMarkers()
    {
        // This includes HasEffect, so a plot without an effect turns both marker lists off.
        // Otherwise one list is on and the other off, depending on whether the effect applies to
        // the factory standing here.
        bool built = deed != null && deed.IsUnlocked && deed.IsConstructed && deed.HasEffect;
        bool match = built && deed!.HasFactoryEffect(deed.building.factoryId);
        foreach (GameObject? o in effectMatchings)
            o?.SetActive(built && match);
        foreach (GameObject? o in effectMismatchs)
            o?.SetActive(built && !match);
    }
}
