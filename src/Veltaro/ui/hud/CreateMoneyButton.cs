namespace Veltaro.UI.Components;

/// <summary>Places the selected country's currency bar (its template from the resource manager) as its child when it wakes.</summary>
public sealed class CreateMoneyButton : Component
{
    /// <summary>The bar made, once awake.</summary>
    public GameObject? bar;

    protected override void Awake()
    {
        if (bar != null)
            return;
        Country? c = Sample.ItemManager?.GetSelected<Country>();
        if (c == null)
            return;
        GameObject? template = ResManager.GetMoneyNavBarPrefab(c.sid, c.moneyId);
        if (template != null)
        {
            bar = EngineCore.Instantiate(template, gameObject);
            return;
        }
        if (Game.res != null)
            GameDebug.LogError("No money bar template \"Money" + c.moneyId + "\" for " + c + "; the plain bar stands in");
        bar = ShowCountryMoneyValue.Build(gameObject, c.moneyId).gameObject;
    }
}
