/*
 * Lays out a recipe as one ordered list of rows, with a heading and a cycle time placed among
 * them. InitData only stores the recipe; Refresh then sizes the container, fills each ProductBar
 * and renumbers the siblings, so country and recipe must be set before Refresh is called.
 */
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>The inputs and outputs of a recipe: the inputs marker, the input rows, the cycle time, then the output rows.</summary>
public sealed class ProductGrid : BaseContainer
{
    public Recipe? recipe;
    public Country? country;

    /// <summary>The marker above the inputs.</summary>
    public GameObject? SrcBarObject;

    public Text? workingTimeText;

    public void InitData(Recipe recipe) => this.recipe = recipe;

    public void Refresh()
    {
        // Without a recipe the rows keep what they showed before.
        if (recipe == null)
            return;
        IReadOnlyList<ProductAmount> inputs = recipe.Inputs;
        IReadOnlyList<ProductAmount> outputs = recipe.Outputs;
        ReSize(inputs.Count + outputs.Count);
        for (int i = 0; i < Count; i++)
        {
            if (this[i] is not ProductBar row)
                continue;
            bool isInput = i < inputs.Count;
            row.country = country;
            // Row indexes run through the inputs first and then the outputs: with 2 inputs, row 3
            // takes outputs[1].
            row.InitData(recipe, isInput ? inputs[i] : outputs[i - inputs.Count], isInput);
            row.Refresh();
        }
        SrcBarObject?.SetActive(inputs.Count > 0);
        if (workingTimeText != null)
            workingTimeText.text = CountryPanelKit.Format("lbl.Seconds", recipe.cycleSeconds);

        // the list reads: marker, inputs, time, outputs
        int place = 0;
        if (SrcBarObject != null)
            SrcBarObject.transform.SetSiblingIndex(place++);
        for (int i = 0; i < Count; i++)
        {
            if (i == inputs.Count && workingTimeText != null)
                workingTimeText.transform.SetSiblingIndex(place++);
            if (this[i] is { } row)
                row.transform.SetSiblingIndex(place++);
        }
        // Without outputs the loop ends before i reaches inputs.Count, so the time line is placed
        // here, after the last input.
        if (Count == inputs.Count && workingTimeText != null)
            workingTimeText.transform.SetSiblingIndex(place);
    }
}
