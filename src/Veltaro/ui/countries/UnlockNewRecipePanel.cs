/*
 * Shows a newly opened recipe and sends its icon to the map on closing. GameSetup also installs a
 * DeedNotifications object in the static Deed.Notifications, and GameDestroy takes it out again.
 * Show(deed, recipe) opens the dialog, binds both values and draws them; Close uses the bound deed
 * to find the button the icon flies to.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// Announces a recipe a plot's new building has just opened; closing it flies the recipe's icon to the plot's
/// button on the map.
/// </summary>
public sealed class UnlockNewRecipePanel : CountryDialog<UnlockNewRecipePanel>
{
    public Deed? deed;
    public Recipe? recipe;
    public Image? iconImage;

    /// <summary>The announcement text.</summary>
    public Text? infoImage;

    public Button? okButton;

    private DeedNotifications? _notifications;

    protected override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(okButton, OnClickClose);
        // the plots announce their new buildings' first recipes through this dialog
        _notifications = new DeedNotifications();
        Deed.Notifications = _notifications;
    }

    protected override void GameDestroy()
    {
        // The slot is static, so it is cleared only while it still holds this dialog's own object;
        // one installed later by another owner is left in place.
        if (ReferenceEquals(Deed.Notifications, _notifications))
            Deed.Notifications = null;
        base.GameDestroy();
    }

    /// <summary>
    /// Opens first, then binds and draws, so the values passed in are the ones in place when the
    /// call ends.
    /// </summary>
    public void Show(Deed deed, Recipe recipe)
    {
        Show();
        this.deed = deed;
        this.recipe = recipe;
        Refresh();
    }

    public void Refresh()
    {
        if (recipe == null)
            return;
        if (iconImage != null)
            iconImage.sprite = recipe.GetIcon() ?? SpriteLibrary.Shared.Get(SpriteLibrary.PlaceholderName);
        if (infoImage != null)
            infoImage.text = CountryPanelKit.Format("recipe.Unlock", recipe.Name);
    }

    /// <summary>Closes; with a plot bound, the recipe's icon flies to that plot's button.</summary>
    public override void Close()
    {
        // Copied to locals because the field is cleared before the flight starts. A second Close
        // then finds no deed and launches no second icon.
        Deed? d = deed;
        Recipe? r = recipe;
        deed = null;
        // IsDisplaying is read before base.Close runs, so the flight starts only from a dialog
        // that is still on show.
        if (d != null && r != null && IsDisplaying)
        {
            // Each step of the lookup may yield null, for example without a map, and the target is
            // then passed on as null.
            Transform? target = CountryMap.Instance?.GetDeedButton(d.sid)?.recipeIcon?.transform;
            Vector3 from = iconImage != null ? iconImage.transform.position : Vector3.Zero;
            FlyingTarget.Show(FlyingTargetType.Recipe, from, 1, r.GetIcon(), target);
        }
        base.Close();
    }

    public static UnlockNewRecipePanel Build(GameObject? parent = null)
    {
        UnlockNewRecipePanel panel;
        using (EngineCore.BeginBuild())
        {
            (GameObject _, RectTransform card, Text _) = CountryPanelKit.Shell("UnlockNewRecipePanel", parent, new Vector2(560, 460), "recipe.NewTitle", out panel);
            GameObject c = card.gameObject;
            // 230 is half of the card's height of 460; the items below are offset from it, so the
            // two numbers must change together.
            float top = 230 - UiKit.HeaderHeight;
            CountryPanelKit.ImageAt(c, "Glow", SpriteLibrary.Shared.Get("soft_dot"), new Vector2(220, 220), new Vector2(0, top - 100), Palette.Gold.WithAlpha(0.8f));
            panel.iconImage = CountryPanelKit.ImageAt(c, "Icon", null, new Vector2(128, 128), new Vector2(0, top - 100));
            panel.infoImage = CountryPanelKit.LabelAt(c, "Info", string.Empty, UiKit.BodySize, Palette.Text, new Vector2(500, 60), new Vector2(0, top - 210));
            Button ok = UiKit.PrimaryButton(c, "OkButton", CountryPanelKit.Text("lbl.OK"));
            ok.Rect().anchoredPosition = new Vector2(0, top - 300);
            CountryPanelKit.Localise(UiKit.ButtonLabel(ok)!, "lbl.OK");
            panel.okButton = ok;
        }
        return panel;
    }
}
