/*
 * Checks how recipes are loaded, merged, unlocked and limited by stock, and how product amounts
 * are written as JSON and read back. xUnit makes a new instance of the class for each test, so a
 * test has its own scene, which Dispose releases. Tests that need samples pass the attributes of
 * recipe 80201 to LoadChain and take the objects from the factory it returns. Bad or repeated
 * entries do not throw: they end up in the scene's log, and the tests read its Errors and
 * Warnings.
 */
using System.Text.Json;
using static Veltaro.Tests.Model.EconomyScene;

namespace Veltaro.Tests.Model;

public sealed class RecipeTests : IDisposable
{
    private readonly EconomyScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Loads exactly three products beside the recipe, so an id outside 30201 to 30203, such as
    /// 30299, counts as unknown. The text is the raw attribute list of the recipe row, and leaving
    /// an attribute out tests its absence.
    /// </summary>
    private SampleFactory LoadChain(string recipe) => _scene.Load(
        S("Product", 30201), S("Product", 30202), S("Product", 30203),
        S("Recipe", 80201, recipe));

    [Fact]
    public void RepeatedProducts_AreMergedInOrderOfFirstOccurrence_WithOneWarningEach()
    {
        // Product 30202 comes first and sums to 2 + 3 = 5, ahead of 30201 with 4. The outputs give
        // 1 + 1E2 = 101, so exponent notation is accepted, and the bar at the end adds no entry.
        Recipe r = LoadChain("""rawMaterials="30202,2 | 30201,4 | 30202,3" products="30203,1|30203,1E2|" cycleSeconds="5" """).Get<Recipe>(80201)!;

        Assert.Equal([(30202, "5"), (30201, "4")], r.Inputs.Select(a => (a.productId, a.amount.ToString())));
        Assert.Equal([(30203, "101")], r.Outputs.Select(a => (a.productId, a.amount.ToString())));
        // Filtering by the message's start keeps other load warnings out of the comparison. The
        // order is fixed too: the input list is reported before the output list.
        Assert.Equal(["A recipe lists a product twice: 80201 > 30202", "A recipe lists a product twice: 80201 > 30203"], _scene.Log.Warnings.Where(w => w.StartsWith("A recipe lists", StringComparison.Ordinal)));
        // the configured lists keep their entries
        Assert.Equal(["2", "4", "3"], r.rawMaterials.Select(a => a.amount.ToString()));
        Assert.True(r.HasInputProduct(30202));
        Assert.False(r.HasInputProduct(30203));
        Assert.True(r.HasOutputProduct(30203));
        Assert.False(r.HasOutputProduct(30201));
        Assert.Equal(5, r.cycleSeconds);
    }

    [Fact]
    public void TheMergedLists_AreBuiltAtLoad_SoEveryThreadSeesTheSameOnes()
    {
        // The repeated input matters: it makes merging log a warning, so a merge that ran later
        // than loading would show in the count.
        Recipe r = LoadChain("""rawMaterials="30201,1|30201,1" products="30203,1" cycleSeconds="5" """).Get<Recipe>(80201)!;
        // Counted before Inputs is first read. If the getter did the merging, the count at the end
        // would be higher.
        int warnings = _scene.Log.Warnings.Count();
        IReadOnlyList<ProductAmount> first = r.Inputs;
        var seen = new System.Collections.Concurrent.ConcurrentBag<IReadOnlyList<ProductAmount>>();
        Parallel.For(0, 64, _ => seen.Add(r.Inputs));
        // Compares references, not contents: a getter that built an equal list per call would fail
        // here.
        Assert.All(seen, s => Assert.Same(first, s));
        Assert.Equal(warnings, _scene.Log.Warnings.Count());
    }

    [Fact]
    public void ARecipeMadeInCode_MergesOnceEvenWhenAskedFromManyThreadsAtOnce()
    {
        // This recipe never goes through a load, so the merge has to happen when Inputs is first
        // read. Its own sid, 80299, lets the warning be found in the log.
        var r = new Recipe { sid = 80299, rawMaterials = [new ProductAmount(30201, 2), new ProductAmount(30201, 3)] };
        var seen = new System.Collections.Concurrent.ConcurrentBag<IReadOnlyList<ProductAmount>>();
        Parallel.For(0, 64, _ => seen.Add(r.Inputs));
        // Distinct compares the lists by reference, so one result means that the 64 racing readers
        // shared one merged list. The single warning below shows that the merge was not run twice
        // with one result thrown away.
        Assert.Single(seen.Distinct());
        Assert.Equal("5", r.Inputs.Single().amount.ToString());
        Assert.Single(_scene.Log.Warnings, w => w.Contains("80299", StringComparison.Ordinal));
    }

    [Fact]
    public void BadEntriesAndUnknownProducts_AreReportedAtLoad()
    {
        // One row carries three separate faults: an amount that is no number, an id with no
        // product and a cycle of 0 seconds. Finding all three messages shows that one fault does
        // not stop the checks after it.
        LoadChain("""rawMaterials="30201,x|30299,1" products="30203,1" cycleSeconds="0" """);
        Assert.Contains(_scene.Log.Errors, e => e.StartsWith("ProductAmount \"30201,x\"", StringComparison.Ordinal));
        Assert.Contains(_scene.Log.Errors, e => e.Contains("30299 is not a product", StringComparison.Ordinal));
        Assert.Contains(_scene.Log.Errors, e => e.Contains("cycleSeconds 0", StringComparison.Ordinal));
    }

    [Fact]
    public void UnlockAndOutput_OpensTheRecipeAndItsOutputs_AndSavesThem()
    {
        SampleFactory f = LoadChain("""rawMaterials="30201,1" products="30202,1|30203,1" cycleSeconds="5" """);
        Recipe r = f.Get<Recipe>(80201)!;
        r.UnlockAndOutput();

        Assert.True(r.IsUnlocked);
        // 30201 is an input only and must stay locked; opening a recipe opens what it makes, not
        // what it needs.
        Assert.Equal([false, true, true], new[] { 30201, 30202, 30203 }.Select(id => f.Get<Product>(id)!.IsUnlocked));
        Assert.True(PreferencesFactory.GetBool("R80201.IS_Unlock"));
        Assert.True(PreferencesFactory.GetBool("P30203.IS_Produced"));
        // HasKey is stricter than reading false: it shows that nothing was written for the input
        // product, where GetBool could also return false for a stored value.
        Assert.False(PreferencesFactory.HasKey("P30201.IS_Produced"));
    }

    /// <summary>
    /// At rate 1 the answer is 10 / 3 = 3 whole cycles, as 30201 runs out before 30202. Rate 2
    /// doubles that to 6, and rate 0.5 gives 1 because the part of a cycle left over is dropped. A
    /// rate of 0 or below acts like 1 instead of giving zero or a negative count.
    /// </summary>
    [Theory]
    [InlineData(0f, 3L)]
    [InlineData(-1f, 3L)]
    [InlineData(1f, 3L)]
    [InlineData(2f, 6L)]
    [InlineData(0.5f, 1L)]
    public void MaxProduceTimes_IsSetByTheScarcestInput(float rate, long expected)
    {
        // The input with amount 0 guards against a division by zero, and against a stock of none
        // being taken as the limit.
        SampleFactory f = LoadChain("""rawMaterials="30201,3|30202,5|30203,0" products="30203,1" cycleSeconds="5" """);
        f.Get<Product>(30201)!.Add(10);   // 3 cycles
        f.Get<Product>(30202)!.Add(100);  // 20 cycles; 30203 (amount 0) does not count
        Assert.Equal(expected, f.Get<Recipe>(80201)!.CalculateMaxProduceTimes(rate));
    }

    [Fact]
    public void MaxProduceTimes_WithoutInputs_IsUnbounded()
    {
        Recipe r = LoadChain("""products="30203,1" cycleSeconds="5" """).Get<Recipe>(80201)!;
        // With no input nothing limits the count, so the largest long stands for "no limit".
        // Callers get a huge number here, not 0 or -1.
        Assert.Equal(long.MaxValue, r.CalculateMaxProduceTimes(1f));
    }

    [Fact]
    public void AProductAmount_IsSavedWithItsAmountAsText_AndReadBack()
    {
        // The value is above long.MaxValue (about 9.2E18), so it proves that the amount survives
        // as text without passing through a long or a floating-point number.
        var a = new ProductAmount(30201, BigInteger.Parse("98765432109876543210"));
        string json = JsonSerializer.Serialize(a);
        Assert.Equal("""{"productId":30201,"_amount":"98765432109876543210"}""", json);

        ProductAmount back = JsonSerializer.Deserialize<ProductAmount>(json)!;
        Assert.Equal((30201, "98765432109876543210"), (back.productId, back.amount.ToString()));
        // An amount that was never set reads as zero, and its saved text is "0", not null, so a
        // default object can be saved and read like others.
        Assert.Equal("0", new ProductAmount().amount.ToString());
        Assert.Equal("0", new ProductAmount()._amount);
    }

    [Fact]
    public void ADamagedSavedAmount_ReadsAsZero_WithAnError()
    {
        // The leading digits are not salvaged: "12x" becomes 0, not 12. The error names the
        // product, which is how a damaged entry can be found in a save.
        ProductAmount back = JsonSerializer.Deserialize<ProductAmount>("""{"productId":30201,"_amount":"12x"}""")!;
        Assert.True(back.amount.IsZero);
        Assert.Contains(_scene.Log.Errors, e => e.Contains("30201", StringComparison.Ordinal));
    }

    [Fact]
    public void APendingAmount_IsSavedAsText()
    {
        var b = new BigProductAmount(30202, 77);
        // Here the public amount member is itself the text and Value does the parsing, unlike
        // ProductAmount, which saves its text as _amount. The two JSON shapes are not
        // interchangeable.
        Assert.Equal("""{"productId":30202,"amount":"77"}""", JsonSerializer.Serialize(b));
        Assert.Equal("77", JsonSerializer.Deserialize<BigProductAmount>("""{"productId":30202,"amount":"77"}""")!.Value.ToString());
        // A lone minus sign is no number, and reading Value must give zero and not throw.
        Assert.True(new BigProductAmount { amount = "-" }.Value.IsZero);
    }

    [Fact]
    public void RecipeData_IsValidOnlyWithOutputs_AndCopiesContentsNotLists()
    {
        var a = new RecipeData { cycleTime = 5000 };
        a.consume.Add(new ProductAmount(30201, 2));
        // Inputs and a cycle time are not enough; the data turns valid once it has an output.
        Assert.False(a.IsValid);
        a.outputs.Add(new ProductAmount(30202, 1));
        Assert.True(a.IsValid);

        var b = new RecipeData();
        b.consume.Add(new ProductAmount(30203, 9));
        // The target already holds an entry for 30203. The count of 1 afterwards shows that
        // copying replaces the old entries and does not append to them.
        b.CopyFrom(a);
        // Emptied after the copy: if both objects shared one list, b.outputs would now be empty as
        // well.
        a.outputs.Clear();
        Assert.Equal((5000L, 1, 1), (b.cycleTime, b.consume.Count, b.outputs.Count));
        // Copying onto itself must keep the contents. A copy that clears the target first and then
        // reads the source would lose them, since both are the same list.
        b.CopyFrom(b);
        Assert.Single(b.outputs);
    }
}
