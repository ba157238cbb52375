/*
 * Checks how a factory's recipe icons look and what pressing them opens, then the recipe dialog's
 * product list and the rising product texts. Most of the setup goes through MillRecipe, which
 * opens the build dialog on the mill's plot and hands back one icon of its row. Production rates
 * must be set before that call, because the icons are read straight after the dialog is shown. The
 * last test needs the scene just for its frames and drives a label of its own.
 */
using Veltaro.Buildings.Components;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Tests.Model;
using RecipeBar = Veltaro.Countries.Components.RecipeBar;

namespace Veltaro.Tests.countries;

public sealed class RecipeInfoTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own scene
    /// and Dispose ends it.
    /// </summary>
    private readonly CountryPanelScene _s = new();

    public void Dispose() => _s.Dispose();

    private CountryWorld W => _s.World;

    /// <summary>The recipe icons of the mill's row: flour at star 0 (needs wheat), the better flour at star 1.</summary>
    private RecipeBar MillRecipe(int index)
    {
        // The mill is opened with its first recipe before the dialog is shown, so the row displays
        // recipe 0 as open and recipe 1 as still locked.
        W.Mill.UnlockAndFirstRecipe();
        _s.Build.Show(_s.Country, W.Plot(1));
        FactoryBar mill = _s.Build.GetFactoryOnClickTheScope(W.Mill.sid)!;
        Assert.Equal(2, mill.recipeContainer!.Count);
        return (RecipeBar)mill.recipeContainer[index]!;
    }

    [Fact]
    public void A_locked_recipe_says_at_which_star_it_opens_and_opens_nothing()
    {
        RecipeBar better = MillRecipe(1);
        Assert.Equal(GraphicLook.Silhouette, better.iconImage!.look);

        better.OnCilck();

        // The floating text is there right after the press; no frame has to run first.
        Assert.Contains("Opens at 1 stars", _s.Texts);
        Assert.False(_s.RecipeInfo.IsDisplaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recipe_whose_input_nobody_produces_is_grayed_with_its_input_and_output_rows(bool wheatProduced)
    {
        // The second figure, 12, is the one that differs from zero, and it is enough for wheat to
        // count as produced. Without this call the same recipe turns grey.
        if (wheatProduced)
            W.Wheat.SetRates(new BigInteger(), new BigInteger(12), new BigInteger(), new BigInteger());
        RecipeBar flour = MillRecipe(0);
        GraphicLook expected = wheatProduced ? GraphicLook.Normal : GraphicLook.Grey;
        Assert.Equal(expected, flour.iconImage!.look);
        Assert.Equal(wheatProduced ? RecipeBar.UsableBackground : RecipeBar.UnusableBackground, flour.bgImage!.color);

        flour.OnCilck();

        Assert.True(_s.RecipeInfo.IsDisplaying);
        ProductGrid grid = _s.RecipeInfo.productGrid!;
        // One input and one output share a single grid: row 0 is the wheat, marked as material,
        // and row 1 the flour.
        Assert.Equal(2, grid.Count);
        var input = (ProductBar)grid[0]!;
        var output = (ProductBar)grid[1]!;
        Assert.Equal((W.Wheat, true), (input.productAmount!.Product, input.isMaterial));
        Assert.Equal((W.Flour, false), (output.productAmount!.Product, output.isMaterial));
        Assert.Equal("3", input.countText!.text);
        Assert.Equal(expected, input.iconImage!.look);
        Assert.Equal(expected, output.iconImage!.look);
        Assert.Equal(wheatProduced ? ProductBar.UsableBackground : ProductBar.UnusableBackground, output.bgImage!.color);
        // The working time passes through the "lbl.Seconds" template, "{0} s", so 4 becomes "4 s".
        Assert.Equal("4 s", grid.workingTimeText!.text);
        Assert.Equal(W.Samples.Get<Recipe>(80202)!.Name, _s.RecipeInfo.nameText!.text);
    }

    [Fact]
    public void The_product_list_reads_marker_inputs_time_outputs_and_hides_the_marker_without_inputs()
    {
        ProductGrid grid = _s.RecipeInfo.productGrid!;
        grid.InitData(W.Samples.Get<Recipe>(80202)!);
        grid.Refresh();
        // Row numbers run on from inputs to outputs, with the time placed between them: bar_0 is
        // the wheat and bar_1 the flour.
        Assert.Equal(["Inputs", "bar_0", "WorkingTime", "bar_1"], ActiveChildren(grid));

        // a recipe without inputs, after one with: no marker, the time first, the spare row hidden
        grid.InitData(W.Samples.Get<Recipe>(80201)!);
        grid.Refresh();
        Assert.Equal(["WorkingTime", "bar_0"], ActiveChildren(grid));
    }

    /// <summary>
    /// Lists direct children in their sibling order and skips inactive ones, so a spare row that is
    /// kept but hidden does not appear.
    /// </summary>
    private static List<string> ActiveChildren(Component c) =>
        c.gameObject.Children.Where(g => g.activeSelf).Select(g => g.name).ToList();

    [Fact]
    public void Rising_texts_play_one_after_the_other_then_hide()
    {
        Text text = UiKit.Label(UiObject.Create("Tips"), "Text", string.Empty);
        ProductInfoTips tips = text.gameObject.AddComponent<ProductInfoTips>();
        // Sets the resting place before Init. The heights below are measured from Y 20, and the
        // label has to be back at (5, 20) when the texts are done.
        text.rectTransform.localPosition = new System.Numerics.Vector3(5, 20, 0);

        tips.Init(["+4 Wheat", "+1 Flour"]);
        Assert.Equal("+4 Wheat", text.text);
        var heights = new List<float>();
        var shown = new List<string>();
        // The limit of 120 frames makes an animation that never ends fail at the assertion below
        // instead of hanging the run.
        for (int i = 0; i < 120 && tips.isPaly; i++)
        {
            _s.Step();
            heights.Add(tips.value);
            shown.Add(text.text);
        }

        Assert.False(tips.isPaly);
        Assert.False(text.gameObject.activeSelf);
        Assert.Equal(20, text.rectTransform.localPosition.Y);
        Assert.Equal(5, text.rectTransform.localPosition.X);
        // Distinct keeps the order of first appearance, so this also proves that the second text
        // came after the first.
        Assert.Equal(["+4 Wheat", "+1 Flour"], shown.Distinct());
        // The recorded peak lies 2 to 3 units short of the full rise: the value read after a frame
        // does not reach the end itself.
        Assert.InRange(heights.Max(), 20 + ProductInfoTips.UP_DISTANCE - 3, 20 + ProductInfoTips.UP_DISTANCE - 2);
        Assert.Equal(20 + 10, heights[0], 3);   // a tenth of the way in the first frame
    }
}
