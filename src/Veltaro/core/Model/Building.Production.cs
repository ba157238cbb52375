namespace Veltaro;

/// <summary>The production step: finishing, catching up and starting cycles, the level and star fall-back, the leader's pay.</summary>
public sealed partial class Building
{
    // ---- the production step ----

    /// <summary>
    /// One production step up to <paramref name="time"/>: finishes the running cycle when it has ended, catches
    /// up whole cycles that fit into the time since, and starts the next cycle (full, reduced, or none when the
    /// stock is short). True when something changed that the caller must save (the plot's "Info" record).
    /// The caller holds the country's economy lock.
    /// </summary>
    public bool TryProduce(long time) => TryProduce(time, startNext: true);

    /// <summary>
    /// The production step; with <paramref name="startNext"/> false a due cycle is finished (and whole cycles since
    /// are caught up) but no new cycle starts, so a building about to be taken down takes no inputs it would drop.
    /// </summary>
    internal bool TryProduce(long time, bool startNext)
    {
        if (factoryId == 0 || lastTime == 0 || state == BuildingState.Stopped)
            return false;
        Factory? f = factory;
        Recipe? r = recipe;
        bool changed = false;
        if (f == null || r == null)
        {
            r = RepairMissingSamples(f);
            if (r == null)
                return true; // cleared: the caller's save deletes the record
            changed = true;
        }
        ICountryEconomy? c = country;
        if (c == null)
        {
            if (!_noCountryLogged)
            {
                _noCountryLogged = true;
                GameDebug.LogError(this + ": country " + countryId + " not found; the building does not produce");
            }
            return changed;
        }

        if (state == BuildingState.Producing && nextTime < 1)
        {
            // a damaged record: a cycle without an end would never finish; give its inputs back and start over
            GameDebug.LogWarning(this + ": a running cycle without an end time; treated as waiting");
            ResetPendingCycle(c);
            changed = true;
        }

        bool finished = false;
        if (state == BuildingState.Producing && time >= nextTime)
        {
            FinishLastProduce(c);
            r = recipe ?? r;
            finished = true;
        }
        if (state != BuildingState.Waiting)
        {
            if (finished || changed)
                Publish();
            return finished || changed;
        }

        long cycle = CalculateRecipeCycleSeconds(time, r, star, level);
        if (finished)
            TryProductTimes(time, cycle, c);
        bool started = startNext && TryUnsaturatedProduceNext(time, r, cycle);
        if (finished || started || changed)
            Publish();
        return finished || started || changed;
    }

    /// <summary>
    /// Moves the building's cycle <paramref name="milliseconds"/> later, as the game clock standing still while the
    /// game is closed does: the time its country was not driven is not produced (the offline offer pays it), and the
    /// running cycle keeps the time it had left. The caller holds the country's economy lock and saves the plot.
    /// </summary>
    internal void PostponeCycle(long milliseconds)
    {
        if (milliseconds <= 0 || factoryId == 0 || lastTime == 0)
            return;
        lastTime += milliseconds;
        if (nextTime > 0)
            nextTime += milliseconds;
        Publish();
    }

    /// <summary>
    /// A building whose recipe is gone falls back to the factory's first recipe; one whose factory (or any
    /// recipe at all) is gone is cleared and its leader freed. Returns the recipe to run, or null when cleared.
    /// </summary>
    private Recipe? RepairMissingSamples(Factory? f)
    {
        Recipe? first = f?.GetFirstRecipe();
        if (f != null && first != null)
        {
            GameDebug.LogError(this + ": recipe " + recipeId + " not found; running the factory's first recipe " + first.sid);
            recipeId = first.sid;
            return recipe;
        }
        GameDebug.LogError(this + ": " + (f == null ? "factory " + factoryId : "a recipe of factory " + factoryId) + " not found; the building is cleared");
        ICountryEconomy? c = country;
        Deed? d = deed;
        factoryId = 0;
        lastTime = 0;
        // the leader is recalled while the building still names it; the plot saved by the recall loses "Info"
        if (leaderId > 0 && c != null && d != null)
            c.ReleaseLeader(d);
        leaderId = 0;
        Publish();
        return null;
    }

    /// <summary>Ends the running cycle: its outputs go to stock, the leader is paid, the building waits.</summary>
    private void FinishLastProduce(ICountryEconomy c)
    {
        if (nextProducts is { Length: > 0 } products)
        {
            if (state != BuildingState.Producing)
            {
                nextMaterials = null;
                nextProducts = null;
                nextTime = 0;
                return;
            }
            BigInteger total = Zero;
            bool counted = PaysPerUnit(c);
            foreach (BigProductAmount pending in products)
            {
                Product? p = c.GetProduct(pending.productId);
                if (p == null)
                    continue;
                BigInteger amount = pending.Value;
                p.Add(amount);
                p.UpdatePlayerPrefs();
                if (counted)
                    total += amount;
            }
            lastTime = nextTime;
            TryReward4Produce(c, 1, total);
        }
        // a cycle without pending outputs leaves lastTime at its start, so the catch-up counts from there
        nextProducts = null;
        nextTime = 0;
        nextMaterials = null;
        if (state == BuildingState.Producing)
            state = BuildingState.Waiting;
    }

    /// <summary>
    /// Produces at once the whole cycles that fitted after the cycle that just finished: of the n cycles that fit
    /// into the time since, n − 1, as far as the stock feeds them. The next cycle starts at <paramref name="time"/>,
    /// so the rest of the elapsed time is not produced. Costs the same however long ago the cycle ended.
    /// </summary>
    private void TryProductTimes(long time, long cycle, ICountryEconomy c)
    {
        long n = cycle > 0 && time > lastTime ? (time - lastTime) / cycle : 0;
        if (n < 2)
            return;
        RecipeData rd = CalculateRecipeInputOutput(time);
        foreach (ProductAmount a in rd.consume)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            BigInteger k = p.Count / a.amount;
            if (k < n)
            {
                n = k.LongValue();
                if (k < 2)
                    break;
            }
        }
        if (n < 2)
            return;
        var m = new BigInteger(n - 1);
        lastTime = time;
        foreach (ProductAmount a in rd.consume)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            p.Remove(a.amount * m);
            p.UpdatePlayerPrefs();
        }
        BigInteger total = Zero;
        bool counted = PaysPerUnit(c);
        foreach (ProductAmount a in rd.outputs)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            BigInteger added = a.amount * m;
            p.Add(added);
            p.UpdatePlayerPrefs();
            if (counted)
                total += added;
        }
        TryReward4Produce(c, m, total);
    }

    /// <summary>The building's leader pays per produced unit (else the units are not added up).</summary>
    private bool PaysPerUnit(ICountryEconomy c) => c.Money != null && leader?.productReward is { Sign: > 0 };

    /// <summary>The leader's pay for finished cycles and produced units, into the country's money (saved).</summary>
    private void TryReward4Produce(ICountryEconomy c, BigInteger cycles, BigInteger productCount)
    {
        IBuildingLeader? l = leader;
        Money? money = c.Money;
        if (l == null || money == null)
            return;
        BigInteger perCycle = l.cycleReward, perUnit = l.productReward;
        // most leaders pay nothing: no arithmetic, no money change, no save
        if (perCycle.Sign <= 0 && perUnit.Sign <= 0)
            return;
        BigInteger pay = perCycle.Sign > 0 ? cycles * perCycle : Zero;
        if (perUnit.Sign > 0)
            pay += productCount * perUnit;
        if (pay.Sign <= 0)
            return;
        money.Add(pay);
        money.UpdatePlayerPrefs();
    }

    /// <summary>
    /// Starts the next cycle: a full one when the stock feeds the building's own level and star; else the highest
    /// lower level (from level 3 on) or, failing that, a lower star that it feeds, with the building's own cycle
    /// length. False when nothing can start.
    /// </summary>
    private bool TryUnsaturatedProduceNext(long time, Recipe r, long cycle)
    {
        IBuildingLeader? l = leader;
        RecipeData? rd = FindNextRecipeData(time, r, l, star, level);
        produceState = ProduceState.Waiting;
        if (rd != null)
        {
            produceState = ProduceState.Saturation;
            MarkNextProduce(time, rd, cycle);
            return true;
        }
        RecipeData? result = null;
        if (level >= 3)
            result = SearchLevel(time, r, l, star, 1, level);
        if (result == null && star >= 1)
        {
            for (int s = star - 1; s >= 0 && result == null; s--)
                result = SearchLevel(time, r, l, s, 1, 1000);
        }
        if (result == null)
            return false;
        produceState = ProduceState.Unsaturated;
        MarkNextProduce(time, result, cycle);
        return true;
    }

    /// <summary>The highest level strictly between lo and hi whose cycle the stock feeds, by binary search.</summary>
    private RecipeData? SearchLevel(long time, Recipe r, IBuildingLeader? l, int s, int lo, int hi)
    {
        RecipeData? found = null;
        for (int probe = 0; probe < MaxProbes; probe++)
        {
            int mid = lo + (hi - lo) / 2;
            RecipeData? rd = FindNextRecipeData(time, r, l, s, mid);
            if (rd != null)
            {
                found = rd;
                if (mid + 1 < hi)
                    lo = mid;
                else
                    break;
            }
            else
            {
                if (lo + 1 >= mid)
                    break;
                hi = mid;
            }
        }
        return found;
    }

    /// <summary>Starts a full cycle of the building's own level and star when every input is in stock (no fall-back).</summary>
    public bool TryProduceNext(long time, Recipe r, long cycleTime)
    {
        ArgumentNullException.ThrowIfNull(r);
        RecipeData? rd = FindNextRecipeData(time, r, leader, star, level);
        if (rd == null)
            return false;
        produceState = ProduceState.Saturation;
        MarkNextProduce(time, rd, cycleTime);
        Publish();
        return true;
    }

    /// <summary>Takes the cycle's inputs from stock and remembers its inputs and outputs; the building produces.</summary>
    private void MarkNextProduce(long time, RecipeData rd, long cycle)
    {
        nextMaterials = TakePending(rd.consume, take: true, _keptMaterials);
        nextProducts = TakePending(rd.outputs, take: false, _keptProducts);
        state = BuildingState.Producing;
        lastTime = Math.Max(time, 1);
        nextTime = time + cycle;
        lastCycle = cycle;
    }

    // the pending lists of the last kinds of cycle started: a cycle like one of them reuses its lists, so a steady
    // building, and one short of stock that runs its few lower levels by turns, makes no new lists, amounts or
    // amount texts per cycle (the lists are never changed once made; the oldest kind makes room for a new one)
    private const int KeptKinds = 8;
    private readonly BigProductAmount[]?[] _keptMaterials = new BigProductAmount[]?[KeptKinds];
    private readonly BigProductAmount[]?[] _keptProducts = new BigProductAmount[]?[KeptKinds];

    private static BigProductAmount[]? TakePending(List<ProductAmount> amounts, bool take, BigProductAmount[]?[] kept)
    {
        int count = 0;
        foreach (ProductAmount a in amounts)
        {
            if (a.Product != null && !a.amount.IsZero)
                count++;
        }
        if (count == 0)
            return null;
        BigProductAmount[]? last = null;
        for (int k = 0; k < kept.Length && last == null; k++)
        {
            if (kept[k] is { } candidate && SamePending(amounts, candidate, count))
            {
                last = candidate;
                // the kind used now moves to the front, so the oldest is the one least used
                for (int j = k; j > 0; j--)
                    kept[j] = kept[j - 1];
                kept[0] = candidate;
            }
        }
        if (last != null)
        {
            if (take)
            {
                foreach (ProductAmount a in amounts)
                {
                    if (a.Product is not { } p || a.amount.IsZero)
                        continue;
                    p.Remove(a.amount);
                    p.UpdatePlayerPrefs();
                }
            }
            return last;
        }
        var pending = new BigProductAmount[count];
        int i = 0;
        foreach (ProductAmount a in amounts)
        {
            if (a.Product is not { } p || a.amount.IsZero)
                continue;
            if (take)
            {
                p.Remove(a.amount);
                p.UpdatePlayerPrefs();
            }
            pending[i++] = new BigProductAmount(a.productId, a.amount);
        }
        for (int j = kept.Length - 1; j > 0; j--)
            kept[j] = kept[j - 1];
        kept[0] = pending;
        return pending;
    }

    private static bool SamePending(List<ProductAmount> amounts, BigProductAmount[] last, int count)
    {
        if (last.Length != count)
            return false;
        int i = 0;
        foreach (ProductAmount a in amounts)
        {
            if (a.Product == null || a.amount.IsZero)
                continue;
            BigProductAmount kept = last[i++];
            if (kept.productId != a.productId || !kept.HasValue(a.amount))
                return false;
        }
        return true;
    }

    /// <summary>Gives the running cycle's inputs back to stock and drops its outputs; a producing building waits.</summary>
    private void ResetPendingCycle(ICountryEconomy? c)
    {
        foreach (BigProductAmount pending in nextMaterials ?? [])
        {
            Product? p = c?.GetProduct(pending.productId);
            if (p == null)
                continue;
            p.Add(pending.Value);
            p.UpdatePlayerPrefs();
        }
        nextMaterials = null;
        nextProducts = null;
        nextTime = 0;
        if (state == BuildingState.Producing)
            state = BuildingState.Waiting;
    }
}
