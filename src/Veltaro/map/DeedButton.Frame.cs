/*
 * Keeps a drawn plot button in step with the running game, frame by frame. FrameUpdate pulses an
 * empty plot; for a built one it compares the rage, stop, zoom and ring states with cached
 * integers, so that objects are switched when a state changes. It then follows the building's
 * cycle down one of three paths: stopped, producing, or waiting for inputs, and only the last can
 * fill the row of short inputs. That row is worked out under the country's lock, which is tried
 * without blocking.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

/// <summary>The plot button's per-frame work: rage and stop marks, the compact view, the production ring and the short inputs.</summary>
public sealed partial class DeedButton
{
    // ---- every frame ----

    protected override void Update() => FrameUpdate();

    /// <summary>The per-frame work (the engine calls it through the update hook).</summary>
    public void FrameUpdate()
    {
        if (deed == null || isPlayBuildAmin)
            return;
        if (CurrentView == View.Empty)
        {
            PulseEmpty();
            return;
        }
        if (CurrentView != View.Built)
            return;
        Building b = deed.building;
        BuildingCycle cycle = b.Cycle;
        long now = Game.GetTimeMillis();

        // Held as an int so that the cached copy can also be -1, meaning not applied yet.
        int raging = country != null && country.IsInRage(now) ? 1 : 0;
        if (raging != _rageState)
        {
            inRagingTarget?.SetActive(raging == 1);
            if (raging == 1)
                inRagingTarget?.GetComponentInChildren<SetRenderTexture>(true)?.Refresh();
            _rageState = raging;
        }
        int stopped = cycle.ProduceState == ProduceState.Waiting ? 1 : 0;
        if (stopped != _stoppedState)
        {
            stateAnimator?.SetBool("Stopped", stopped == 1);
            _stoppedState = stopped;
        }

        bool compact = IsCompactScale(zoomRect);
        // Comes before the cycle branches because the stopped and producing paths return early,
        // and the layout must follow the zoom in those too.
        ApplyCompact(compact);

        if (cycle.State == BuildingState.Stopped)
        {
            SetShortInputs(0);
            SetRing(RingStopped, 1f);
            return;
        }
        // Both states must be Waiting for the short inputs to show; any other mix is drawn as a
        // running cycle.
        if (!(cycle.State == BuildingState.Waiting && cycle.ProduceState == ProduceState.Waiting))
        {
            SetShortInputs(0);
            // The negative fill leaves the ring's amount alone, as it is set below from the time
            // left.
            SetRing(cycle.ProduceState == ProduceState.Saturation ? RingSaturated : RingShort, -1f);
            // The share of the cycle still to run: with LastCycle 4000 and NextTime 1000 ahead of
            // now, r is 0.25 and the ring is filled to 0.75. A LastCycle of zero gives 0, a full
            // ring.
            float r = cycle.LastCycle > 0 ? Math.Clamp((cycle.NextTime - now) / (float)cycle.LastCycle, 0f, 1f) : 0f;
            if (effectsIcon != null)
                effectsIcon.fillAmount = 1f - r;
            // the output tips come at each cycle's end, zoomed in or out
            if (r < 0.01f && cycle.NextTime != _lastTipCycleEnd && consumeTips != null)
            {
                RecipeData last = b.lastRecipe;
                if (last.IsValid)
                {
                    // r can stay under 0.01 for several frames, so the cycle's end time is
                    // remembered to show the tip once per cycle. An invalid recipe does not mark
                    // the cycle, so the next frame tries again.
                    _lastTipCycleEnd = cycle.NextTime;
                    consumeTips.Init(last);
                }
            }
            return;
        }
        // waiting for inputs
        if (compact)
            SetShortInputs(0);
        else
            FillShortInputs(b);
        SetRing(RingWaiting, 1f);
    }

    /// <summary>Any axis of the map's scale at or below <see cref="zoomScale"/>.</summary>
    public static bool IsCompactScale(RectTransform? zoom)
    {
        if (zoom == null)
            return false;
        Vector3 s = zoom.localScale;
        return s.X <= zoomScale || s.Y <= zoomScale || s.Z <= zoomScale;
    }

    private void ApplyCompact(bool compact)
    {
        int state = compact ? 1 : 0;
        float mapScale = zoomRect?.localScale.X ?? 1f;
        // The detailed layout does not depend on the exact zoom, so it is finished once applied.
        // The compact one carries on every frame, because its button scale follows the map's.
        if (state == _compactState && !compact)
            return;
        if (state != _compactState)
        {
            bool detail = !compact;
            SetSliderShown(detail);
            leaderButton?.gameObject.SetActive(detail);
            starGrid?.gameObject.SetActive(detail);
            buildingLevel?.gameObject.SetActive(detail);
            levelBadgeObject?.SetActive(detail);
            upLevelButton?.gameObject.SetActive(true);
            _compactState = state;
            IsCompact = compact;
        }
        if (UpLevelButtonRect == null)
            return;
        if (compact)
        {
            // Enlarges the button as the map shrinks: at a map scale of 0.4, k is 0.8 / 0.4 = 2,
            // which keeps the size it has at 0.8. The check avoids dividing by zero.
            float k = mapScale > 0 ? zoomScale / mapScale : 1f;
            UpLevelButtonRect.localScale = new Vector3(upLevelDefaultScale.X * k, upLevelDefaultScale.Y * k, upLevelDefaultScale.Z);
            UpLevelButtonRect.anchoredPosition = new Vector2(0, upLevelDefaultPosition.Y);
        }
        else
        {
            // These defaults were recorded in Init, so leaving the compact view undoes both the
            // scale and the shift.
            UpLevelButtonRect.localScale = upLevelDefaultScale;
            UpLevelButtonRect.anchoredPosition = upLevelDefaultPosition;
        }
    }

    private void SetSliderShown(bool shown)
    {
        // PlayWeiButEffect reads this flag and skips the step effect while the slider is hidden.
        _sliderShown = shown;
        stepLevelSlider?.gameObject.SetActive(shown);
    }

    /// <summary>
    /// Values of _ringState besides -1. A new one needs its own arm in both switches of SetRing, or
    /// it gets the stop sprite in grey.
    /// </summary>
    private const int RingStopped = 0, RingSaturated = 1, RingShort = 2, RingWaiting = 3;

    private static readonly Color RingGreen = Palette.Success;
    private static readonly Color RingAmber = Palette.Primary;
    private static readonly Color RingGrey = Palette.TextSecondary;

    /// <summary>Sets the ring's look when it changed, and its fill when <paramref name="fill"/> is not negative.</summary>
    private void SetRing(int state, float fill)
    {
        if (effectsIcon == null)
            return;
        if (state != _ringState)
        {
            bool stoppedNow = state == RingStopped;
            stopIcon?.SetActive(stoppedNow);
            if (recipeIcon != null)
                recipeIcon.gameObject.SetActive(!stoppedNow);
            recipeBackObject?.SetActive(!stoppedNow);
            effectsIcon.gameObject.SetActive(!stoppedNow);
            // A missing sprite leaves the present one in place. RingWaiting takes the default arm
            // here and gets its own color below.
            effectsIcon.sprite = state switch
            {
                RingSaturated => saturatedSprite ?? effectsIcon.sprite,
                RingShort => unSaturatedSprite ?? effectsIcon.sprite,
                _ => stopSprite ?? effectsIcon.sprite,
            };
            effectsIcon.color = state switch
            {
                RingSaturated => RingGreen,
                RingShort => RingAmber,
                RingWaiting => Palette.Refusal,
                _ => RingGrey,
            };
            _ringState = state;
        }
        if (fill >= 0)
            effectsIcon.fillAmount = fill;
    }

    /// <summary>The ring's look now: 0 stopped, 1 full cycles, 2 reduced cycles, 3 waiting for inputs; -1 not drawn yet.</summary>
    public int RingState => _ringState;

    /// <summary>
    /// The inputs of the last cycle the stock cannot cover. Counted under the country's lock; while the production
    /// step holds it the row keeps what it showed, and it is rebuilt only when the shortage changed.
    /// </summary>
    private void FillShortInputs(Building b)
    {
        if (country == null)
            return;
        RecipeData last = b.lastRecipe;
        object gate = country.EconomyLock;
        // TryEnter returns at once when the lock is taken, so the frame never stalls here; a later
        // frame tries again.
        if (!Monitor.TryEnter(gate))
            return;
        bool changed;
        try
        {
            // The shortage is gathered in a reused list, so consumes still holds what is on screen
            // and the two can be compared.
            _shortScratch.Clear();
            foreach (ProductAmount input in last.consume)
            {
                Product? p = input.Product;
                // Stock equal to the need is enough: 5 in stock covers an input of 5. An input
                // without a product is left out.
                if (p != null && p.Count < input.amount)
                    _shortScratch.Add(input);
            }
            changed = !ReferenceEquals(_shortFor, last) || !SameList(_shortScratch, consumes);
        }
        finally
        {
            Monitor.Exit(gate);
        }
        // The container's size is checked as well, so a row that no longer matches the list is
        // rebuilt even when the shortage is the same.
        if (!changed && consumecContainer != null && consumecContainer.Count == consumes.Count)
            return;
        // The lock is released by now, so copying the list and rebuilding the row do not hold up
        // production.
        _shortFor = last;
        consumes.Clear();
        consumes.AddRange(_shortScratch);
        SetShortInputs(consumes.Count);
    }

    /// <summary>
    /// True when both lists hold the same objects in the same order; equal contents in different
    /// objects count as a change.
    /// </summary>
    private static bool SameList(List<ProductAmount> a, List<ProductAmount> b)
    {
        if (a.Count != b.Count)
            return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!ReferenceEquals(a[i], b[i]))
                return false;
        }
        return true;
    }

    /// <summary>
    /// A count of zero empties the row, and since that is asked for on many frames, each step first
    /// checks that there is something to clear. Any other count must equal consumes.Count, as the
    /// loop indexes that list.
    /// </summary>
    private void SetShortInputs(int count)
    {
        if (count == 0)
        {
            if (consumes.Count > 0)
            {
                consumes.Clear();
                // With the recipe forgotten, the next shortage counts as changed even if its
                // inputs are the same.
                _shortFor = null;
            }
            if (consumecContainer != null && consumecContainer.Count != 0)
                consumecContainer.ReSize(0);
            return;
        }
        if (consumecContainer == null)
            return;
        consumecContainer.ReSize(count);
        for (int i = 0; i < count; i++)
        {
            if (consumecContainer[i] is ProductButton item)
            {
                item.InitData(consumes[i]);
                item.Refresh();
            }
        }
    }

    private void PulseEmpty()
    {
        if (unlockedNoFactoryObject == null)
            return;
        // The scale swings between 0.94 and 1.06 about every 1.6 seconds (2π / 4). When nothing is
        // affordable it is exactly 1, which also ends a pulse left halfway.
        float k = _emptyAffordable ? 1f + 0.06f * MathF.Sin((float)Time.time * 4f) : 1f;
        unlockedNoFactoryObject.transform.localScale = new Vector3(k, k, 1);
    }
}
