namespace Veltaro;

/// <summary>
/// One task of a country's bounty chain: run the given recipes in the given factories of the country, all at the
/// same moment, to collect the reward. Only the collected flag is saved (key "Star"); whether a requirement is met
/// is worked out from the buildings on each refresh.
/// </summary>
public sealed class BountyTask : Sample
{
    public const string FinishPrefsKey = "Star";

    /// <summary>Configured: the task to finish first (0 none).</summary>
    public int prefixBountyTaskId;

    /// <summary>Configured: the country.</summary>
    public int formCountry;

    /// <summary>Configured: the stars shown on the task's tab.</summary>
    public int star;

    /// <summary>Configured: the requirements, items separated by '|'.</summary>
    public BountyTaskRely[] bountyTaskRelies = [];

    /// <summary>Configured: the reward.</summary>
    public int rewardId;

    /// <summary>Collected.</summary>
    public bool IsFinish;

    private BountyTask? _prefix;
    private bool _prefixLooked;
    private Country? _country;
    private Sprite? _iconSprite;

    public override string IdentifierBasePrefs => "B_TASK";

    /// <summary>Reports a requirement whose recipe its factory does not offer (it can never be met) or that names nothing.</summary>
    public override void OnLoad()
    {
        _prefix = null;
        _prefixLooked = false;
        _country = null;
        foreach (BountyTaskRely r in bountyTaskRelies ?? [])
        {
            if (r.Factory == null || r.Recipe == null)
                GameDebug.LogError(this + ": requirement " + r + " names no such factory or recipe");
            else if (!r.IsRecipeOfFactory())
                GameDebug.LogError(this + ": requirement " + r + " asks for a recipe the factory does not offer; it can never be met");
        }
    }

    public override void Init() => IsFinish = GetPrefsBool(FinishPrefsKey, false);

    /// <summary>Writes the collected flag; the caller saves the store.</summary>
    public override void UpdatePlayerPrefs() => SetPrefsBool(FinishPrefsKey, IsFinish);

    public BountyTask? PrefixBountyTask
    {
        get
        {
            if (!_prefixLooked && ItemManager is { } registry)
            {
                _prefix = prefixBountyTaskId > 0 ? registry.Get(prefixBountyTaskId) as BountyTask : null;
                _prefixLooked = true;
            }
            return _prefix;
        }
    }

    public Country? Country => _country ??= ItemManager?.Get(formCountry) as Country;

    /// <summary>The reward sample, or null.</summary>
    public Sample? RewardSample => rewardId > 0 ? ItemManager?.Get(rewardId) : null;

    public override Sprite? GetIcon() => CachedIcon(ref _iconSprite, _icon);

    /// <summary>Open: no prefix, or the prefix is collected.</summary>
    public bool IsOpen => PrefixBountyTask is not { IsFinish: false };

    /// <summary>Not collected and every requirement met (a task without requirements qualifies).</summary>
    public bool IsCanReward
    {
        get
        {
            if (IsFinish)
                return false;
            foreach (BountyTaskRely r in bountyTaskRelies)
            {
                if (!r.isFinish)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The first requirement not met; null when all are.</summary>
    public BountyTaskRely? GetFristNotFinishTask()
    {
        foreach (BountyTaskRely r in bountyTaskRelies)
        {
            if (!r.isFinish)
                return r;
        }
        return null;
    }

    /// <summary>
    /// Works the requirement flags out from the country's buildings. While the prefix task is not collected the
    /// flags keep their values; a collected task shows every requirement as met without looking.
    /// </summary>
    public void RefreshRecipeState()
    {
        if (PrefixBountyTask is { IsFinish: false })
            return;
        foreach (BountyTaskRely r in bountyTaskRelies)
        {
            r.isFinish = IsFinish;
            r.isHolBuilding = IsFinish;
            r.isCoerceFinish = IsFinish;
        }
        if (IsFinish || Country is not { } country)
            return;
        lock (country.EconomyLock)
        {
            IReadOnlyList<Area> areas = country.Areas;
            foreach (BountyTaskRely r in bountyTaskRelies)
            {
                for (int a = 0; a < areas.Count && !(r.isFinish && r.isHolBuilding); a++)
                {
                    IReadOnlyList<Deed> deeds = areas[a].Deeds;
                    for (int d = 0; d < deeds.Count; d++)
                    {
                        Deed deed = deeds[d];
                        if (!deed.IsConstructed || deed.building.factoryId != r.factoryId)
                            continue;
                        r.isHolBuilding = true;
                        if (deed.building.recipeId == r.recipeId)
                        {
                            r.isFinish = true;
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// Collects the task: unless <paramref name="force"/>, only when <see cref="IsCanReward"/>. The flag is set and
    /// written first and the reward then pays and saves the store, so both reach the file in one write. A task
    /// without a reward sample is collected all the same (logged), so the chain moves on. The caller reports it and
    /// moves the chain on. True when it was collected.
    /// </summary>
    public bool Receive(bool force)
    {
        if (IsFinish || (!force && !IsCanReward))
            return false;
        IsFinish = true;
        UpdatePlayerPrefs();
        if (RewardSample is Reward reward)
            reward.Award(true);
        else
        {
            GameDebug.LogError(this + ": reward " + rewardId.ToString(CultureInfo.InvariantCulture) + " not found; collected without a prize");
            PreferencesFactory.Save();
        }
        return true;
    }
}
