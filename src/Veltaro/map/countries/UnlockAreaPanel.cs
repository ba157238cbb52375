namespace Veltaro.Countries.Components;

/// <summary>The unlock dialog of a map area: its price in money or coins, or an advert while the money is short.</summary>
public sealed class UnlockAreaPanel : UnlockPanelBase<UnlockAreaPanel>
{
    public Area? area;

    /// <summary>The area's picture (its marker), the lock while it has none.</summary>
    public Image? pictureImage;

    protected override object? Target => area;

    protected override MoneyValue? PriceOf(object target) => ((Area)target).unlockValue;

    protected override bool IsUnlocked(object target) => ((Area)target).IsUnlocked;

    protected override bool SetUnlocked(object target) => ((Area)target).Unlock();

    protected override UnlockOutcome UnlockWithMoney(Country country, object target) => ((Area)target).UnlockWithMoney(country);

    protected override AdvertType AdvertKind => AdvertType.UnlockArea;

    protected override AudioClip? UnlockClip(AudioRegistry audios) => audios.unlockedAreaClip;

    /// <summary>The success text, then every plot of the area that starts unlocked counts, up to the first locked one.</summary>
    protected override void Announce(Country? country, object target, int spendCoins)
    {
        var a = (Area)target;
        Feedback.Say(Feedback.Text("unlock.Success"));
        foreach (Deed d in a.Deeds)
        {
            if (!d.IsUnlocked)
                break;
            Player.OnDeedUnlocked(country, a, d);
        }
        AnalyticsHelper.AreaUnlock(country?.sid ?? 0, a.sid, spendCoins);
        CloseIfShowing(a);
    }

    /// <summary>Shows the bound area's picture with its price.</summary>
    public override void Refresh()
    {
        if (pictureImage != null && area != null)
            pictureImage.sprite = area.GetIcon() ?? SpriteLibrary.Shared.Get("plot_locked");
        base.Refresh();
    }

    /// <summary>Binds the area and shows the dialog.</summary>
    public void Show(Area area)
    {
        this.area = area;
        Refresh();
        Show();
    }

    /// <summary>The dialog: the locked area's picture and message over the price; the guide presses its money button as "unlockarea_money".</summary>
    public static UnlockAreaPanel Build(GameObject? parent = null) =>
        BuildDialog("UnlockAreaPanel", parent, new Vector2(600, 500), "unlock.AreaTitle", "unlockarea", static (panel, shell, body) =>
        {
            panel.pictureImage = CountryPanelKit.ImageAt(body, "Picture", SpriteLibrary.Shared.Get("plot_locked"), new Vector2(130, 130), Vector2.Zero);
            shell.Gap(5);
            Text message = CountryPanelKit.LabelAt(body, "Message", Feedback.Text("unlock.AreaMessage"), UiKit.BodySize, Palette.Text, new Vector2(520, 40), Vector2.Zero);
            UiKit.Localise(message, "unlock.AreaMessage");
            shell.Gap(12);
        });
}
