/*
 * Build assembles the dialog and GameSetup wires its button. Show stores the leader and the
 * callback, fills the card through Refresh and then opens it. Dismiss works from that stored
 * state: it asks LeaderManager to delete the leader, closes the dialog, runs the callback and pays
 * last. Each Show replaces both stored values, so the button acts on the leader shown latest.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Leaders.Components;

/// <summary>
/// Dismissing one leader for the tech points of its skills: the leader's card, the question and the price. A
/// seated leader leaves its plot. The caller (the leader tab) passes a call run after the dismissal to redraw itself.
/// </summary>
public sealed class DismissalLeaderPanel : GameDialog<DismissalLeaderPanel>
{
    [NotAuthored]
    public Leader? leader;
    public Text? nameText;
    public Text? forteText;
    public Image? iconImage;
    public BaseContainer? skillContainer;
    public Text? tipsText;
    public Text? techText;
    public Button? dismisButton;

    /// <summary>Run after a dismissal (the caller redraws).</summary>
    [NotAuthored]
    public Action? onDismissed;

    protected override void GameSetup()
    {
        base.GameSetup();
        skillContainer?.GameSetup();
        dismisButton?.onClick.AddListener(Dismiss);
    }

    public void Show(Leader l, Action? dismissed = null)
    {
        // Refresh reads this field, so it is set before the card is filled and opened.
        leader = l;
        onDismissed = dismissed;
        Refresh();
        Show();
    }

    public override void Close()
    {
        base.Close();
        // Drops the caller's callback so it cannot outlive this opening; the leader field is kept.
        onDismissed = null;
    }

    public void Refresh()
    {
        Leader? l = leader;
        // With no leader set, the labels and icons keep what they last showed.
        if (l == null)
            return;
        LeaderCardParts.ShowHead(l, nameText, iconImage, "b");
        if (forteText != null)
            forteText.text = LeaderCardParts.LimitText(l);
        LeaderCardParts.ShowSkills(skillContainer, l.Skills);
        if (tipsText != null)
            tipsText.text = Feedback.Format("leaderui.DismissalTips", l.Name);
        if (techText != null)
            techText.text = Feedback.Format("leaderui.TechGain", l.SkillTechValue.Symbolize(2));
    }

    /// <summary>Dismisses the leader shown and pays its tech points; a leader that cannot go stays, and nothing is paid.</summary>
    public void Dismiss()
    {
        Leader? l = leader;
        // No leader and a leader that is not deletable get the same refusal, and the dialog stays
        // open.
        if (l == null || !l.deletable)
        {
            Feedback.Refuse(Feedback.Text("leader.NotDismiss"));
            return;
        }
        // The gain is read while the leader is still held by the manager, and the same amount is
        // paid at the end.
        int gain = l.SkillTechValue;
        // A false result leaves the dialog open with its callback intact, so the player can try
        // again.
        if (!LeaderManager.Inst.DeleteLeader(l.sid))
        {
            Feedback.Refuse(Feedback.Text("leader.DismissFail"));
            return;
        }
        // Copied before Close, which sets onDismissed to null; reading the field afterwards would
        // skip the caller's redraw.
        Action? done = onDismissed;
        Transform? from = dismisButton?.transform;
        Close();
        done?.Invoke();
        LeaderDismissal.Pay(gain, from);
    }

    public static DismissalLeaderPanel Build(GameObject? parent = null)
    {
        DismissalLeaderPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("DismissalLeaderPanel", parent, DialogOrder.LeaderDismissal, new Vector2(560, 720), "leaderui.DismissalTitle", out panel);
            // Lets the dimmer take pointer hits, so they do not reach what lies beneath it.
            shell.Dimmer.raycastTarget = true;
            GameObject body = shell.Body().gameObject;
            panel.iconImage = BuildingUi.Icon(body, "Portrait", new Vector2(160, 160), Vector2.Zero);
            panel.iconImage.gameObject.AddComponent<LayoutElement>().preferredHeight = 160;
            panel.nameText = LeaderCardParts.ColumnLabel(body, "Name", 36, UiKit.AmountSize, Palette.Text);
            panel.forteText = LeaderCardParts.ColumnLabel(body, "Forte", 30, UiKit.CaptionSize, Palette.TextSecondary);
            panel.skillContainer = LeaderCardParts.SkillRow(body, "Skills", new Vector2(480, 56));
            panel.tipsText = LeaderCardParts.ColumnLabel(body, "Tips", 100, UiKit.BodySize, Palette.Text);
            panel.techText = LeaderCardParts.ColumnLabel(body, "Tech", 40, UiKit.AmountSize, Palette.Tech);
            panel.dismisButton = UiKit.DangerButton(shell.Footer(90).gameObject, "DismisButton", Feedback.Text("leaderui.but.Dismiss"));
            UiKit.Localise(panel.dismisButton, "leaderui.but.Dismiss");
        }
        return panel;
    }
}
