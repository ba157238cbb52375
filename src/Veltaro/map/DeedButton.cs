using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.Buildings.Components;

namespace Veltaro.Countries.Components;

// CONTRACT SKELETON: replaced by the plot button's real implementation.
public sealed class DeedButton : Component
{
    public Country? country;
    public Area? area;
    public Deed? deed;
    /// <summary>The recipe icon on the built view (target of recipe icon flights).</summary>
    public Image? recipeIcon;
    public UpLevelButton? upLevelButton;
    public bool isFinishUpLevel;
    public float Y;
    public bool isUnlocked => deed != null && deed.IsUnlocked;
    public BigInteger unlockMoneyValue => deed?.unlockValue.value ?? new BigInteger(0);

    public void Init(Country country, Area area, Deed deed) { this.country = country; this.area = area; this.deed = deed; }
    public void MessageRefresh() { }
    public void RefreshOnStatus() { }
    public void PlayUpStarEffect() { }
    public void PlayWeiButEffect() { }

    /// <summary>The plot button template.</summary>
    public static DeedButton Build(GameObject? parent = null) => new GameObject("DeedButton").AddComponent<DeedButton>();
}
