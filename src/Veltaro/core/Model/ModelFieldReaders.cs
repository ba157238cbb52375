namespace Veltaro;

/// <summary>
/// How the sample reader fills the economy's own field types: prices and costs ("id,value"), lists of product
/// amounts, recipe entries, stars and steps, science levels and tech-point steps ("|"-separated entries, blank entries skipped so that long lists can
/// be written one entry per line). Bad entries are logged by their parsers and replaced by neutral values.
/// </summary>
public static class ModelFieldReaders
{
    public static void Register()
    {
        InjectHelper.RegisterFieldReader(MoneyValue.Parse);
        InjectHelper.RegisterFieldReader(ProductAmount.ParseList);
        InjectHelper.RegisterFieldReader(static s => AmountText.ReadList(s, FactoryLevelRecipe.Parse));
        InjectHelper.RegisterFieldReader(static s => AmountText.ReadList(s, BuildingStar.Parse));
        InjectHelper.RegisterFieldReader(static s => AmountText.ReadList(s, BuildingStep.Parse));
        InjectHelper.RegisterFieldReader(static s => AmountText.ReadList(s, ScienceLeveLexpend.Parse));
        InjectHelper.RegisterFieldReader(static s => AmountText.ReadList(s, TechCostNode.Parse));
        InjectHelper.RegisterFieldReader(PropsAmount.ParseList);
    }
}
