namespace Veltaro.Countries.Components;

/// <summary>
/// Announces a recipe a plot's new building has just opened; closing it flies the recipe's icon to the plot's
/// button on the map.
/// </summary>
public sealed class UnlockNewRecipePanel : GameDialog<UnlockNewRecipePanel>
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
        CountryPanelKit.Bind(okButton, RequestClose);
        // the plots announce their new buildings' first recipes through this dialog
        _notifications = new DeedNotifications();
        Deed.Notifications = _notifications;
    }

    protected override void GameDestroy()
    {
        if (ReferenceEquals(Deed.Notifications, _notifications))
            Deed.Notifications = null;
        base.GameDestroy();
    }

    /// <summary>Announcements waiting for the screen to be free of dialogs, oldest first.</summary>
    private readonly Queue<(Deed Deed, Recipe Recipe)> _waiting = new();

    /// <summary>Announcements not shown yet.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>The recipes waiting to be announced, oldest first.</summary>
    public IEnumerable<Recipe> Waiting => _waiting.Select(w => w.Recipe);

    /// <summary>
    /// Announces the recipe once no dialog is open (this one included), so it never lands on top of another dialog
    /// and takes the tap meant for it.
    /// </summary>
    public void Announce(Deed deed, Recipe recipe)
    {
        _waiting.Enqueue((deed, recipe));
        ShowNextWhenFree();
    }

    protected override void Update()
    {
        if (_waiting.Count > 0)
            ShowNextWhenFree();
    }

    private void ShowNextWhenFree()
    {
        // an open dialog is one the player closes; the always-shown bubble layer does not count; a guide on screen
        // keeps the player's eyes on its steps, and one waiting for its turn goes first; a press under way lands first
        if (IsDisplaying || DialogStack.Topmost() != null || GuideHooks.guidePanel is { isShowing: true } || GuideHooks.IsGuideWaiting
            || PressGate.PressUnderway)
            return;
        (Deed d, Recipe r) = _waiting.Dequeue();
        Show(d, r);
    }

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
            infoImage.text = Feedback.Format("recipe.Unlock", recipe.Name);
    }

    /// <summary>Closes; with a plot bound, the recipe's icon flies to that plot's button.</summary>
    public override void Close()
    {
        Deed? d = deed;
        Recipe? r = recipe;
        deed = null;
        if (d != null && r != null && IsDisplaying)
        {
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
            DialogShell shell = DialogShell.Create("UnlockNewRecipePanel", parent, DialogOrder.Country, new Vector2(560, 460), "recipe.NewTitle", out panel);
            RewardRays.Behind(shell.Card);
            GameObject body = shell.Body(spacing: 0).gameObject;
            // the glow spills over the header's edge and under the text: the icon sits a little below the picture's middle
            RectTransform picture = UiKit.Box(body, "Picture", new Vector2(220, 168));
            Vector2 centre = new(0, -4);
            CountryPanelKit.ImageAt(picture.gameObject, "Glow", SpriteLibrary.Shared.Get("soft_dot"), new Vector2(220, 220), centre, Palette.Gold.WithAlpha(0.8f));
            panel.iconImage = CountryPanelKit.ImageAt(picture.gameObject, "Icon", null, new Vector2(128, 128), centre);
            panel.infoImage = CountryPanelKit.LabelAt(body, "Info", string.Empty, UiKit.BodySize, Palette.Text, new Vector2(500, 60), Vector2.Zero);
            Button ok = UiKit.PrimaryButton(shell.Footer(UiKit.ButtonSize.Y).gameObject, "OkButton", Feedback.Text("lbl.OK"));
            UiKit.Localise(ok, "lbl.OK");
            panel.okButton = ok;
        }
        return panel;
    }
}
