namespace Veltaro;

/// <summary>
/// The hint bar's choice of the most useful next step, free of the screen: the first case that applies, in order
/// (a new country, an area, a plot, a leader to appoint or hire, a missing or short product, then tasks, orders or
/// the country left alone longest). One target per evaluation: nothing of an earlier one survives.
/// </summary>
public static class ProductStatusRules
{
    /// <summary>The game's evaluation: the world module's lock, the player's contracts and the world's longest-away country.</summary>
    public static ProductHint Evaluate(Country country, World? world, HintFlags hints, Player? player, GameConfiguration cfg) =>
        Evaluate(country, hints, Player.IsModuleUnlocked(GameModule.World), player?.Leaders ?? 0, cfg,
            hints.hasFinishedTasks || hints.hasFinishedOrders ? null : world?.GetCountryLongestOfflineTime());

    /// <summary>
    /// Evaluates the cases for the country. <paramref name="worldModuleOpen"/> is whether the world module is open;
    /// <paramref name="longestOffline"/> the country away longest (null when none is away long enough).
    /// </summary>
    public static ProductHint Evaluate(Country country, HintFlags hints, bool worldModuleOpen, int contracts, GameConfiguration cfg,
        Country? longestOffline)
    {
        ArgumentNullException.ThrowIfNull(country);
        ArgumentNullException.ThrowIfNull(cfg);
        if (hints.isNewCountryUnlock && worldModuleOpen)
            return new ProductHint(ProductHintCase.NewCountry, "tips.NewPlanetCanUnlock", GuiderKey: "guider.NewPlanetCanUnlock");
        if (country.GetCanUnlockArea() is { } area)
            return new ProductHint(ProductHintCase.NewArea, "tips.NewAreaCanUnlock", Emoji: true, GuiderKey: "guider.NewAreaCanUnlock", TargetArea: area);
        if (GetCanUnlockDeed(country) is { } deed)
            return new ProductHint(ProductHintCase.NewDeed, "tips.NewDeedCanUnlock", Emoji: true, GuiderKey: "guider.NewDeedCanUnlock", TargetDeed: deed);
        if (country.GetCanApplyLeaderBulidng() is { } appoint)
            return new ProductHint(ProductHintCase.ApproveLeader, "tips.HasApproveLeader", FactoryName(appoint), Emoji: true,
                GuiderKey: "guider.HasApproveLeader", TargetDeed: appoint);
        if (contracts >= cfg.defaultContractCount && country.GetNoApplyLeaderBulidng() is { } hire)
            return new ProductHint(ProductHintCase.HireLeader, "tips.MayHireLeader", FactoryName(hire), Emoji: true,
                GuiderKey: "guider.MayHireLeader", TargetDeed: hire);

        int missing = country.GetCapacityMinProductId();
        if (missing != 0)
        {
            Product? p = Sample.ItemManager?.Get<Product>(missing);
            if (p == null)
                return ProductHint.Keep;
            if (country.GetHoldBuildingOfDeed(p.fromFactoryIds) is { } maker)
                return new ProductHint(ProductHintCase.ChangeRecipe, "tips.NeedChangeRecipe", p.Name, FactoryName(maker), Emoji: true, TargetDeed: maker);
            Factory? f = p.fromFactoryIds.Length > 0 ? Sample.ItemManager?.Get<Factory>(p.fromFactoryIds[0]) : null;
            return f == null ? ProductHint.Keep : new ProductHint(ProductHintCase.ConstructFactory, "tips.NeedConstructBiliding", p.Name, f.Name);
        }
        if (country.GetMinProductScale() is { } q)
        {
            Deed? h = country.GetHoldBuildingOfDeed(q.fromFactoryIds);
            if (h == null)
                return ProductHint.Keep;
            if (country.GetIncludeOutputProductMinBuilding(h.building.factoryId, q.sid) is { } low)
                return new ProductHint(ProductHintCase.UplevelFactory, "tips.NeedUplevelBiliding", q.Name, FactoryName(h), Emoji: true, TargetDeed: low);
        }
        if (hints.hasFinishedTasks)
            return new ProductHint(ProductHintCase.FinishedTask, "tips.FinishedTask");
        if (hints.hasFinishedOrders)
            return new ProductHint(ProductHintCase.FinishedOrder, "tips.FinishedOrder");
        if (longestOffline != null)
            return new ProductHint(ProductHintCase.LongestOfflineCountry, "tips.LongestOfflineCountry", longestOffline.Name);
        return ProductHint.None;
    }

    /// <summary>
    /// The first locked plot of an unlocked area, when its price is covered: only such a plot has a button on the
    /// map, so the hint can always be pressed.
    /// </summary>
    public static Deed? GetCanUnlockDeed(Country country)
    {
        IReadOnlyList<Area> areas = country.Areas;
        for (int i = 0; i < areas.Count; i++)
        {
            Area a = areas[i];
            if (!a.IsUnlocked)
                continue;
            IReadOnlyList<Deed> deeds = a.Deeds;
            for (int k = 0; k < deeds.Count; k++)
            {
                Deed d = deeds[k];
                if (d.IsUnlocked)
                    continue;
                if (d.IsCanUnlock)
                    return d;
                break;
            }
        }
        return null;
    }

    private static string FactoryName(Deed d) => d.building?.factory?.Name ?? string.Empty;
}
