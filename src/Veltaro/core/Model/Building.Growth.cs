namespace Veltaro;

/// <summary>Levels, stars, recipes, stopping, rage and removal: the operations the building panels call.</summary>
/// <remarks>
/// Each operation that changes the building, stock or money takes the country's economy lock itself, checks
/// everything before it pays, and saves what it changed (money, products, the plot, the preference store). The
/// caller sends the building-state message and plays the effects.
/// </remarks>
public sealed partial class Building
{
    // ---- levels ----

    /// <summary>The highest level: the number of points of the factory's cost curve (0 without a factory).</summary>
    public int MaxLevel => factory?.MaxLevel ?? 0;

    /// <summary>The number of star grades (0 without a factory).</summary>
    public int StarsCount => factory?.StarsCount ?? 0;

    /// <summary>What levelling from one level to another costs at the current star (0 when from ≥ to).</summary>
    public BigInteger GetLevelUpCost(int fromLevel, int toLevel) =>
        factory?.GetLevelUpCost(star, fromLevel, toLevel) ?? new BigInteger();

    /// <summary>
    /// The highest level the country's money reaches now, paying level after level from the current one (the
    /// current level when not even the next is affordable, the maximum level when every one is). With a base
    /// cost of 0 every level is free.
    /// </summary>
    public int GetMaxUpLevelCount()
    {
        Factory? f = factory;
        Money? money = country?.Money;
        if (f == null || money == null)
            return level;
        int n = f.MaxLevel;
        if (level >= n)
            return level;
        BigInteger baseCost = f.levelUpCost.value;
        if (baseCost.Sign <= 0)
            return n;
        BigInteger budget = money.Value / baseCost;
        BigInteger starFactor = f.GetStarMultiplier(star)?.levelUpCostMultiplier ?? One;
        BigInteger[] points = f.CostCurve?.points ?? [];
        for (int l = Math.Max(level, 0); l + 1 <= n; l++)
        {
            BigInteger c = points[l] * starFactor;
            if (budget < c)
                return l;
            if (l + 1 == n)
                return n;
            budget -= c;
        }
        return level;
    }

    /// <summary>
    /// The level a level-up by <paramref name="step"/> levels aims at: the level plus the step, at most the maximum
    /// level; for the step 0 (as far as the money goes) the highest level the money reaches, one above the current
    /// level when not even that one is affordable, so that its quote names the price of the next level. At the
    /// maximum level (a star raise due, or fully grown) the level itself.
    /// </summary>
    public int StepTarget(int step)
    {
        int n = MaxLevel;
        if (level >= n)
            return level;
        if (step > 0)
            return Math.Min(level + step, n);
        int reached = GetMaxUpLevelCount();
        return reached > level ? reached : level + 1;
    }

    /// <summary>What <see cref="LevelUpBy"/> would answer now (the price and the answer a level-up button shows).</summary>
    public LevelUpOutcome QuoteLevelUpBy(int step) => QuoteLevelUp(StepTarget(step));

    /// <summary>
    /// Levels up by <paramref name="step"/> levels (0: as far as the money goes) to <see cref="StepTarget"/>, the
    /// target worked out under the country's economy lock with the money it pays from.
    /// </summary>
    public LevelUpOutcome LevelUpBy(int step)
    {
        if (country is not { } c)
            return UpToLevel(StepTarget(step));
        lock (c.EconomyLock)
            return UpToLevel(StepTarget(step));
    }

    /// <summary>
    /// Levels up to <paramref name="toLevel"/>, paying <see cref="GetLevelUpCost"/> from the country's money. Refused
    /// when fully grown, at the star-raise point, for a target not above the level or beyond the maximum, and when the
    /// money does not cover all of it; a refusal pays and saves nothing. Takes the country's economy lock.
    /// </summary>
    public LevelUpOutcome UpToLevel(int toLevel)
    {
        ICountryEconomy? c = country;
        Factory? f = factory;
        Money? money = c?.Money;
        if (c == null || f == null || money == null)
        {
            GameDebug.LogError(this + ": no country, money or factory; level-up refused");
            return new LevelUpOutcome(ActionRefusal.NotPossible, level, level, null, null);
        }
        lock (c.EconomyLock)
        {
            LevelUpOutcome quote = DecideLevelUp(f, money, toLevel);
            if (!quote.Done)
                return quote;
            money.Remove(quote.Cost);
            money.UpdatePlayerPrefs();
            level = toLevel;
            SaveAfterChange();
            return quote;
        }
    }

    /// <summary>
    /// What <see cref="UpToLevel"/> would answer now, without paying or changing anything (the price a panel shows).
    /// Reads the money without the economy lock, so a production step may change it before the level-up itself.
    /// </summary>
    public LevelUpOutcome QuoteLevelUp(int toLevel)
    {
        Factory? f = factory;
        Money? money = country?.Money;
        if (f == null || money == null)
            return new LevelUpOutcome(ActionRefusal.NotPossible, level, level, null, null);
        return DecideLevelUp(f, money, toLevel);
    }

    private LevelUpOutcome DecideLevelUp(Factory f, Money money, int toLevel)
    {
        int from = level;
        if (factoryId == 0)
            return new LevelUpOutcome(ActionRefusal.NotPossible, from, from, null, null);
        if (IsReachLevelMax)
            return new LevelUpOutcome(ActionRefusal.MaxLevel, from, from, null, null);
        if (IsCanUpStar)
            return new LevelUpOutcome(ActionRefusal.StarRaiseDue, from, from, null, null);
        if (toLevel <= from || toLevel > f.MaxLevel)
            return new LevelUpOutcome(ActionRefusal.NotPossible, from, from, null, null);
        BigInteger cost = GetLevelUpCost(from, toLevel);
        if (money.Value < cost)
            return new LevelUpOutcome(ActionRefusal.NotEnoughMoney, from, from, cost, null);
        return new LevelUpOutcome(ActionRefusal.None, from, toLevel, cost, MilestoneCrossed(f, from, toLevel));
    }

    /// <summary>The highest level milestone above <paramref name="from"/> and at or below <paramref name="to"/>, or null.</summary>
    private static BuildingStep? MilestoneCrossed(Factory f, int from, int to)
    {
        BuildingStep? crossed = null;
        foreach (BuildingStep s in f.StepCurve?.points ?? [])
        {
            if (s.level > from && s.level <= to && (crossed == null || s.level > crossed.level))
                crossed = s;
        }
        return crossed;
    }

    /// <summary>At the maximum level with a higher star to come.</summary>
    public bool IsCanUpStar => level == MaxLevel && MaxLevel > 0 && star < StarsCount - 1;

    /// <summary>Fully grown: the maximum level of the last star.</summary>
    public bool IsReachLevelMax => level == MaxLevel && MaxLevel > 0 && star == StarsCount - 1;

    /// <summary>The milestone reached: the last step at or below the level, else the first step; null without steps.</summary>
    public BuildingStep? GetCurrentBigLevel()
    {
        BuildingStep[] steps = factory?.StepCurve?.points ?? [];
        if (steps.Length == 0)
            return null;
        BuildingStep? found = null;
        foreach (BuildingStep s in steps)
        {
            if (s.level <= level)
                found = s;
        }
        return found ?? steps[0];
    }

    /// <summary>The next milestone: the first step above the level, else the last step; null without steps.</summary>
    public BuildingStep? GetLateBigLevel()
    {
        BuildingStep[] steps = factory?.StepCurve?.points ?? [];
        if (steps.Length == 0)
            return null;
        foreach (BuildingStep s in steps)
        {
            if (s.level > level)
                return s;
        }
        return steps[^1];
    }

    // ---- stars ----

    /// <summary>The price of the next star: the base level-up cost × the next star's cost factor × 1000.</summary>
    public BigInteger GetNextUpStarCost()
    {
        Factory? f = factory;
        if (f == null)
            return new BigInteger();
        BigInteger factor = f.GetStarMultiplier(star + 1)?.levelUpCostMultiplier ?? One;
        return f.levelUpCost.value * factor * 1000;
    }

    /// <summary>
    /// Raises the star: only at the maximum level with a higher star to come, and only when the country's money
    /// covers <see cref="GetNextUpStarCost"/>. The level goes back to 1, the new star's recipe opens with its
    /// products; the running recipe stays. A refusal pays and saves nothing. Takes the country's economy lock.
    /// </summary>
    public StarRaiseOutcome UpStar()
    {
        ICountryEconomy? c = country;
        Money? money = c?.Money;
        if (c == null || factory == null || money == null)
        {
            GameDebug.LogError(this + ": no country, money or factory; star raise refused");
            return new StarRaiseOutcome(ActionRefusal.NotPossible, star, star, null, null);
        }
        lock (c.EconomyLock)
        {
            StarRaiseOutcome quote = DecideStarRaise(money);
            if (!quote.Done)
                return quote;
            level = 1;
            star++;
            money.Remove(quote.Cost);
            money.UpdatePlayerPrefs();
            quote.OpenedRecipe?.UnlockAndOutput();
            SaveAfterChange();
            return quote;
        }
    }

    /// <summary>What <see cref="UpStar"/> would answer now, without paying or changing anything (read without the lock).</summary>
    public StarRaiseOutcome QuoteStarRaise()
    {
        Money? money = country?.Money;
        if (factory == null || money == null)
            return new StarRaiseOutcome(ActionRefusal.NotPossible, star, star, null, null);
        return DecideStarRaise(money);
    }

    private StarRaiseOutcome DecideStarRaise(Money money)
    {
        int from = star;
        if (factoryId == 0)
            return new StarRaiseOutcome(ActionRefusal.NotPossible, from, from, null, null);
        if (IsReachLevelMax)
            return new StarRaiseOutcome(ActionRefusal.MaxLevel, from, from, null, null);
        if (!IsCanUpStar)
            return new StarRaiseOutcome(ActionRefusal.NotPossible, from, from, null, null);
        BigInteger cost = GetNextUpStarCost();
        if (money.Value < cost)
            return new StarRaiseOutcome(ActionRefusal.NotEnoughMoney, from, from, cost, null);
        return new StarRaiseOutcome(ActionRefusal.None, from, from + 1, cost, GetNextStarRecipe());
    }

    /// <summary>The recipe the next star opens (the first entry of that star), or null.</summary>
    public Recipe? GetNextStarRecipe() => factory?.GetStarRecipe(star + 1);

    /// <summary>The recipe of the building's star (the first entry of that star), or null.</summary>
    public Recipe? GetRecipe() => factory?.GetStarRecipe(star);

    // ---- recipes and stopping ----

    /// <summary>The recipe is one of the factory's and open at the building's star.</summary>
    public bool IsRecipeOpen(int id)
    {
        foreach (FactoryLevelRecipe entry in factory?.levelRecipes ?? [])
        {
            if (entry.recipeId == id && entry.star <= star && entry.Recipe != null)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Switches to another recipe of the factory that is open at the building's star: a running cycle is
    /// cancelled and its inputs go back to stock, a stopped building waits again; the next production step starts
    /// the new recipe. False (and nothing changes) for the current recipe or one that is not open. Takes the
    /// country's economy lock.
    /// </summary>
    public bool SetNextRecipe(int id)
    {
        if (id == recipeId)
            return false;
        if (!IsRecipeOpen(id))
        {
            GameDebug.LogWarning(this + ": recipe " + id + " is not open at star " + star + "; switch refused");
            return false;
        }
        ICountryEconomy? c = country;
        lock (c?.EconomyLock ?? this)
        {
            if (state == BuildingState.Stopped)
                state = BuildingState.Waiting;
            else if (state == BuildingState.Producing)
                ResetPendingCycle(c);
            recipeId = id;
            SaveAfterChange();
            return true;
        }
    }

    /// <summary>
    /// The recipe switch as the panels ask for it: <see cref="SetNextRecipe"/> with its answer. Already running it
    /// is <see cref="ActionRefusal.AlreadyDone"/>, a recipe the factory does not offer at this star is
    /// <see cref="ActionRefusal.NotPossible"/>; either way nothing changes.
    /// </summary>
    public RecipeChangeOutcome ChangeRecipe(int id)
    {
        Recipe? next = Sample.ItemManager?.Get(id) as Recipe;
        if (factoryId == 0)
            return new RecipeChangeOutcome(ActionRefusal.NotPossible, next);
        if (id == recipeId)
            return new RecipeChangeOutcome(ActionRefusal.AlreadyDone, next);
        return new RecipeChangeOutcome(SetNextRecipe(id) ? ActionRefusal.None : ActionRefusal.NotPossible, next);
    }

    /// <summary>
    /// Cancels the running cycle: its inputs go back to stock (each product saved), its outputs are dropped and a
    /// producing building waits. Takes the country's economy lock.
    /// </summary>
    public void ResetLastProduce()
    {
        ICountryEconomy? c = country;
        lock (c?.EconomyLock ?? this)
        {
            ResetPendingCycle(c);
            Publish();
        }
    }

    /// <summary>
    /// Stops the building: the running cycle is cancelled as in <see cref="ResetLastProduce"/>. False when it was
    /// already stopped. Takes the country's economy lock.
    /// </summary>
    public bool SetToStop()
    {
        ICountryEconomy? c = country;
        lock (c?.EconomyLock ?? this)
        {
            if (state == BuildingState.Stopped)
                return false;
            ResetPendingCycle(c);
            state = BuildingState.Stopped;
            SaveAfterChange();
            return true;
        }
    }

    /// <summary>
    /// Resumes a stopped building with a fresh cycle: it waits again from now (the time it stood still is not
    /// caught up) and the first cycle starts at once when the stock allows. False when it was not stopped. Takes
    /// the country's economy lock.
    /// </summary>
    public bool Resume() => Resume(Game.GetTimeMillis());

    internal bool Resume(long now)
    {
        ICountryEconomy? c = country;
        lock (c?.EconomyLock ?? this)
        {
            if (state != BuildingState.Stopped || factoryId == 0)
                return false;
            state = BuildingState.Waiting;
            produceState = ProduceState.Waiting;
            // a start time of 0 means "never produces"
            lastTime = Math.Max(now, 1);
            if (c != null)
                TryProduce(lastTime);
            SaveAfterChange();
            return true;
        }
    }

    /// <summary>
    /// The products that would run short after switching to another recipe: outputs of the current recipe that
    /// the new one lacks, that the country consumes, and that no other building makes. Empty for the current
    /// recipe or one the factory does not list.
    /// </summary>
    public List<Product> RecipeSwitchInfo(int nextRecipeId)
    {
        var shortList = new List<Product>();
        Factory? f = factory;
        Recipe? current = recipe;
        if (nextRecipeId == recipeId || f == null || current == null || !f.levelRecipes.Any(e => e.recipeId == nextRecipeId))
            return shortList;
        Recipe? next = Sample.ItemManager?.Get(nextRecipeId) as Recipe;
        ICountryEconomy? c = country;
        var own = new Dictionary<int, SrcInputOutputs>();
        lock (c?.EconomyLock ?? this)
            CalculateInputOutputPerMinute(Game.GetTimeMillis(), own);
        foreach (ProductAmount a in current.Outputs)
        {
            if (next != null && next.HasOutputProduct(a.productId))
                continue;
            if (a.Product is not { } p || p.ConsumePerMinute.Sign <= 0)
                continue;
            BigInteger mine = own.TryGetValue(p.sid, out SrcInputOutputs? e) ? e.product : Zero;
            if (p.ProducePerMinute > mine)
                continue;
            if (!shortList.Contains(p))
                shortList.Add(p);
        }
        return shortList;
    }

    // ---- rage ----

    /// <summary>
    /// Rage started: a running cycle that has not ended ends sooner, its remaining time and its length divided by
    /// the multiplier. A multiplier that is not a positive number changes nothing. Takes the country's economy lock.
    /// </summary>
    public void InvoleRageProduce(float m) => InvoleRageProduce(m, Game.GetTimeMillis());

    internal void InvoleRageProduce(float m, long now)
    {
        if (!float.IsFinite(m) || m <= 0)
        {
            GameDebug.LogError(this + ": rage multiplier " + m + " is not a positive number; cycle unchanged");
            return;
        }
        lock (country?.EconomyLock ?? this)
        {
            if (state != BuildingState.Producing || nextTime <= now)
                return;
            nextTime = now + (long)((nextTime - now) / m);
            lastCycle = (long)(lastCycle / m);
            Publish();
        }
    }

    // ---- removal ----

    /// <summary>
    /// The refund for removing the building: 8/10 (truncated) of what its levels cost at every star up to its own,
    /// plus what the player paid to build it (the build price, or the part an advert left). The star raises are not
    /// refunded.
    /// </summary>
    public BigInteger CountRemovePrice()
    {
        Factory? f = factory;
        if (f == null || factoryId == 0)
            return new BigInteger();
        int n = f.MaxLevel;
        BigInteger sum = new();
        for (int s = 0; s < star; s++)
            sum += f.GetLevelUpCost(s, 1, n);
        sum += f.GetLevelUpCost(star, 1, level);
        if (deed == null)
            sum += f.unlockValue.value;
        else if (deed.BuildPricePaid)
            sum += deed.BuildPaidValue ?? f.unlockValue.value;
        return sum * 8 / 10;
    }

    /// <summary>
    /// Removes the building from its plot: the refund of <see cref="CountRemovePrice"/> goes to the country's money,
    /// the leader is recalled, a last production step settles a due cycle (and starts none), the plot becomes empty
    /// (a running cycle is dropped without refund) and is saved. A second or stale call (the plot already holds
    /// another building) pays nothing. Takes the country's economy lock.
    /// </summary>
    public RemovalOutcome Remove() => Remove(Game.GetTimeMillis());

    internal RemovalOutcome Remove(long now)
    {
        ICountryEconomy? c = country;
        Deed? d = deed;
        Money? money = c?.Money;
        if (c == null || d == null || money == null)
        {
            GameDebug.LogError(this + ": no country, plot or money; removal refused");
            return new RemovalOutcome(ActionRefusal.NotPossible, null, money);
        }
        lock (c.EconomyLock)
        {
            if (factoryId == 0 || !ReferenceEquals(d.building, this))
                return new RemovalOutcome(ActionRefusal.NotPossible, null, money);
            BigInteger refund = CountRemovePrice();
            if (leaderId > 0)
                c.ReleaseLeader(d);
            leaderId = 0;
            if (!d.Deconstruct(now))
                return new RemovalOutcome(ActionRefusal.NotPossible, null, money);
            money.Add(refund);
            money.UpdatePlayerPrefs();
            d.UpdatePlayerPrefs();
            PreferencesFactory.Save();
            return new RemovalOutcome(ActionRefusal.None, refund, money);
        }
    }

    /// <summary>What a removal would refund now; changes nothing.</summary>
    public RemovalOutcome QuoteRemoval()
    {
        ICountryEconomy? c = country;
        Money? money = c?.Money;
        if (c == null || deed == null || money == null)
            return new RemovalOutcome(ActionRefusal.NotPossible, null, money);
        lock (c.EconomyLock)
        {
            if (factoryId == 0 || !ReferenceEquals(deed.building, this))
                return new RemovalOutcome(ActionRefusal.NotPossible, null, money);
            return new RemovalOutcome(ActionRefusal.None, CountRemovePrice(), money);
        }
    }

    /// <summary>Makes this object an empty building (after its plot replaced it), so a kept reference never produces.</summary>
    internal void Detach()
    {
        factoryId = 0;
        lastTime = 0;
        leaderId = 0;
        state = BuildingState.Waiting;
        nextMaterials = null;
        nextProducts = null;
        nextTime = 0;
        Publish();
    }

    private void SaveAfterChange()
    {
        Publish();
        deed?.UpdatePlayerPrefs();
        PreferencesFactory.Save();
    }
}
