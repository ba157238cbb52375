using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// Hiring leaders and the dialog that shows the one just hired. A hire costs the configured coins (never limited by
/// the leader count) or one contract (refused at the most leaders). The callers pass a call made on success (the
/// appointment list closes the previous hire dialog with it) and one made when the player closes the dialog, with
/// the id of the leader last hired (their list refreshes). The dialog's "again" button hires once more the same way.
/// </summary>
public sealed class ObtainLeaderPanel : GameDialog<ObtainLeaderPanel>
{
    [NotAuthored]
    public Leader? leader;

    /// <summary>True: hired with coins; false: with a contract.</summary>
    public bool obtainType;

    [NotAuthored]
    public Action? onSucceed;
    [NotAuthored]
    public Action<int>? onComplete;
    /// <summary>The coin price of a hire, shown after a coin hire.</summary>
    public TextComponent? goldCountText;

    /// <summary>The player's contracts, shown after a contract hire.</summary>
    public TextComponent? contracCountText;
    public Image? iconImage;
    public Text? nameText;
    public Text? forteText;
    public BaseContainer? skillContainer;
    public Button? continueExtractButton;

    private static GameConfiguration? Cfg => Game.cfg;

    private static int OutlayCoins => Cfg?.outlayCoins ?? 500;

    protected override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        continueExtractButton?.onClick.AddListener(ContinueExtract);
    }

    // ---- hiring ----

    /// <summary>The price of a coin hire.</summary>
    public static int HireCoins => OutlayCoins;

    /// <summary>The contracts a contract hire takes.</summary>
    public static int HireContracts => Cfg?.defaultContractCount ?? 1;

    /// <summary>The player has the coins of a coin hire.</summary>
    public static bool CanHireWithCoins => (Game.player?.Coins ?? 0) >= OutlayCoins;

    /// <summary>The player has the contracts of a contract hire.</summary>
    public static bool CanHireWithContract => (Game.player?.Leaders ?? 0) >= HireContracts;

    /// <summary>The coin hire after the player confirms the price; while the coins are short the press says how many it takes.</summary>
    public static void OnCilckCoinsExtract(Action? onSucceed, Action<int>? onComplete)
    {
        if (!CanHireWithCoins)
        {
            Feedback.Refuse(Feedback.Format("leaderui.CoinsShort", OutlayCoins.Symbolize(2), (Game.player?.Coins ?? 0).Symbolize(2)));
            return;
        }
        string question = Feedback.Format("leaderui.GlodExtractTips", OutlayCoins);
        if (!ConfirmPrompt.Ask(question, ok =>
            {
                if (ok && (Game.player?.Coins ?? 0) >= OutlayCoins)
                    CoinsExtract(onSucceed, onComplete);
            }))
        {
            GameDebug.LogWarning("No question dialog to confirm a coin hire; nothing hired");
        }
    }

    /// <summary>The coin hire itself: the leader of the coin template, paid after it is made.</summary>
    public static Leader? CoinsExtract(Action? onSucceed, Action<int>? onComplete)
    {
        Player? player = Game.player;
        int price = OutlayCoins;
        if (player == null || player.Coins < price)
            return null;
        Leader? l = LeaderManager.Inst.CreateLeader(Cfg?.defaultCoinsSid ?? 2, true);
        if (l == null)
        {
            Feedback.Refuse(Feedback.Text("leader.ExtractFail"));
            return null;
        }
        player.RemoveCoins(price);
        player.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        GameManager.SafeQueueMessage(new BuildingStateMessgae());
        onSucceed?.Invoke();
        Present(l, onSucceed, onComplete, true);
        return l;
    }

    /// <summary>The contract hire: one contract for a leader of the contract template; refused at the most leaders.</summary>
    public static Leader? OnCilckContractExtract(Action? onSucceed, Action<int>? onComplete)
    {
        Player? player = Game.player;
        int need = HireContracts;
        if (player == null || player.Leaders < need)
        {
            Feedback.Refuse(Feedback.Format("leaderui.ContractsShort", need.Symbolize(2), (player?.Leaders ?? 0).Symbolize(2)));
            return null;
        }
        Leader? l = LeaderManager.Inst.CreateLeader(Cfg?.defaultPropsSid ?? 1, false);
        if (l == null)
        {
            Feedback.Refuse(Feedback.Text("leader.ExtractFail"));
            return null;
        }
        player.RemoveLeaders(need);
        player.UpdatePlayerPrefs();
        PreferencesFactory.Save();
        onSucceed?.Invoke();
        GameManager.SafeQueueMessage(new BuildingStateMessgae());
        Present(l, onSucceed, onComplete, false);
        return l;
    }

    private static void Present(Leader l, Action? onSucceed, Action<int>? onComplete, bool coins)
    {
        if (Instance is { } panel)
            panel.Show(l, onSucceed, onComplete, coins);
        else
            onComplete?.Invoke(l.sid);
        Feedback.Sound(a => a.leaderObtainPanelClip);
    }

    // ---- the dialog ----

    public void Show(Leader l, Action? succeed, Action<int>? complete, bool byCoins)
    {
        leader = l;
        onSucceed = succeed;
        onComplete = complete;
        obtainType = byCoins;
        Refresh();
        Show();
    }

    /// <summary>Closes and tells the caller which leader was hired last.</summary>
    public override void Close()
    {
        base.Close();
        Action<int>? complete = onComplete;
        int sid = leader?.sid ?? 0;
        onSucceed = null;
        onComplete = null;
        complete?.Invoke(sid);
    }

    /// <summary>Closes without telling the caller (a new hire replaces this one).</summary>
    public void CloseCanvas() => base.Close();

    /// <summary>Hires again the same way, without asking.</summary>
    public void ContinueExtract()
    {
        Action? succeed = onSucceed;
        Action<int>? complete = onComplete;
        if (obtainType && !CanHireWithCoins)
            Feedback.Refuse(Feedback.Format("leaderui.CoinsShort", OutlayCoins.Symbolize(2), (Game.player?.Coins ?? 0).Symbolize(2)));
        else if (obtainType)
            CoinsExtract(succeed, complete);
        else
            OnCilckContractExtract(succeed, complete);
    }

    public void Refresh()
    {
        Leader? l = leader;
        if (l == null)
            return;
        if (contracCountText != null)
        {
            contracCountText.SetText(Feedback.Format("leaderui.Contracts", (Game.player?.Leaders ?? 0).Symbolize(2)));
            contracCountText.gameObject.SetActive(!obtainType);
        }
        if (goldCountText != null)
        {
            goldCountText.SetText(Feedback.Format("leaderui.HirePrice", OutlayCoins.Symbolize(2)));
            goldCountText.gameObject.SetActive(obtainType);
        }
        continueExtractButton?.gameObject.SetActive(onSucceed != null && onComplete != null);
        // "Hire again" looks pressable only while the next hire can be paid; a press on the grey one says what is short
        Utils.SetGray(continueExtractButton, !(obtainType ? CanHireWithCoins : CanHireWithContract));
        LeaderCardParts.ShowHead(l, nameText, iconImage, "c");
        if (forteText != null)
            forteText.text = LeaderCardParts.LimitText(l);
        LeaderCardParts.ShowSkills(skillContainer, l.Skills);
    }

    private static Text Line(GameObject body, string name, int size, Color color, float height)
    {
        Text t = UiKit.Label(body, name, string.Empty, size, color);
        RectTransform r = t.rectTransform;
        r.anchorMin = r.anchorMax = new Vector2(0.5f, 0.5f);
        r.sizeDelta = new Vector2(480, height);
        t.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        return t;
    }

    public static ObtainLeaderPanel Build(GameObject? parent = null) =>
        DialogShell.Build<ObtainLeaderPanel>("ObtainLeaderPanel", parent, DialogOrder.OverScience, new Vector2(560, 660), "leaderui.ObtainTitle", (shell, panel) =>
        {
            Veltaro.UI.Components.RewardRays.Behind(shell.Card);
            GameObject body = shell.Body().gameObject;
            panel.iconImage = BuildingUi.Icon(body, "Portrait", new Vector2(180, 180), Vector2.Zero);
            panel.iconImage.gameObject.AddComponent<LayoutElement>().preferredHeight = 180;
            // the name and the forte each on one line across the card, one under the other
            panel.nameText = Line(body, "Name", UiKit.BodySize, Palette.Text, 34);
            panel.forteText = Line(body, "Forte", UiKit.CaptionSize, Palette.TextSecondary, 30);
            RectTransform skills = UiKit.Box(body, "Skills", new Vector2(480, 56));
            skills.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
            var row = skills.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 8;
            row.childAlignment = TextAnchor.MiddleCenter;
            panel.skillContainer = skills.gameObject.AddComponent<BaseContainer>();
            SkillBar.Build(skills.gameObject, BaseContainer.NAME + "0");
            panel.goldCountText = Counter(body, "GoldCount");
            panel.contracCountText = Counter(body, "ContractCount");
            panel.continueExtractButton = UiKit.PrimaryButton(shell.Footer(90).gameObject, "ContinueExtractButton", Feedback.Text("leaderui.but.ContinueExtract"));
        });

    /// <summary>A counter line of the body: its label held by a text component.</summary>
    private static TextComponent Counter(GameObject body, string name)
    {
        Text label = UiKit.Label(body, name, string.Empty);
        label.gameObject.AddComponent<LayoutElement>().preferredHeight = 34;
        TextComponent counter = label.gameObject.AddComponent<TextComponent>();
        counter.textComponent = label;
        return counter;
    }
}
