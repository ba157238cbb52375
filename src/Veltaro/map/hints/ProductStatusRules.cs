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
        if (RoomWanted(country) is { } room)
            return new ProductHint(ProductHintCase.MakeRoom, "tips.MakeRoomForFactory", room.Build.Name, FactoryName(room.Clear), Emoji: true,
                TargetDeed: room.Clear);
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

    /// <summary>
    /// A task that ordinary building can no longer reach: an open task asks for buildings of a factory while every
    /// plot of the country is open and built, so only taking a building down goes on. Answers the factory to build
    /// (the task's own, or while that is still locked the one before it, whose first building opens it) and the
    /// plot to clear: the lowest building of the factory that has the most buildings, never one of the factory to
    /// build. Null when a plot is free or still to open, or no task waits for a building.
    /// </summary>
    public static (Factory Build, Deed Clear)? RoomWanted(Country country)
    {
        ArgumentNullException.ThrowIfNull(country);
        if (country.taskManager is not TaskManager tasks)
            return null;
        IReadOnlyList<Area> areas = country.Areas;
        for (int i = 0; i < areas.Count; i++)
        {
            if (!areas[i].IsUnlocked)
                return null;
            IReadOnlyList<Deed> deeds = areas[i].Deeds;
            for (int k = 0; k < deeds.Count; k++)
            {
                if (!deeds[k].IsUnlocked || !deeds[k].IsConstructed)
                    return null;
            }
        }
        IReadOnlyList<Task> list = tasks.Tasks;
        for (int i = 0; i < list.Count; i++)
        {
            Task t = list[i];
            if (t.Status != TaskStatus.Processing || t.taskType != TaskType.Building || t.Factory is not { } wanted || tasks.IsFinished(t))
                continue;
            // a star or level asked of a factory already built is reached by raising it, not by a new plot
            if (TaskManager.CountBuildings(country, wanted.sid, 0, 1) >= t.TargetCount)
                continue;
            Factory? build = wanted.IsUnlocked ? wanted : Before(country, wanted);
            if (build is not { IsUnlocked: true })
                continue;
            if (Clearable(country, build.sid) is { } clear)
                return (build, clear);
        }
        return null;
    }

    private static Factory? Before(Country country, Factory f)
    {
        IReadOnlyList<Factory> all = country.Factories;
        for (int i = 1; i < all.Count; i++)
        {
            if (all[i] == f)
                return all[i - 1];
        }
        return null;
    }

    // the lowest building of the factory with the most buildings, leaving the factory to build alone
    private static Deed? Clearable(Country country, int keepFactoryId)
    {
        var counts = new Dictionary<int, int>();
        foreach (Deed d in country.AllDeeds())
        {
            if (d.IsConstructed && d.building.factoryId != keepFactoryId)
                counts[d.building.factoryId] = counts.GetValueOrDefault(d.building.factoryId) + 1;
        }
        if (counts.Count == 0)
            return null;
        int most = counts.OrderByDescending(e => e.Value).ThenBy(e => e.Key).First().Key;
        return country.AllDeeds().Where(d => d.IsConstructed && d.building.factoryId == most)
            .OrderBy(d => d.building.star).ThenBy(d => d.building.level).First();
    }

    private static string FactoryName(Deed d) => d.building?.factory?.Name ?? string.Empty;
}
