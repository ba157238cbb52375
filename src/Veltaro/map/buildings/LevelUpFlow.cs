using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The one level-up of a built plot, shared by the plot's level-up button and the building dialog. The building
/// decides, pays and saves (<see cref="Building.UpToLevel"/>); this presents its outcome the same way for both:
/// the building-state message, the caller's own look, the level-up sound and burst, and every refusal through
/// <see cref="Feedback"/>, whose events the guide follows. The star raise is offered the same way.
/// </summary>
public static class LevelUpFlow
{
    /// <summary>
    /// Levels the plot's building up to <paramref name="toLevel"/>. On success the message is queued, then
    /// <paramref name="present"/> shows the caller's own effects (milestone glow, refreshed texts), then the sound
    /// and the burst plays over <paramref name="burstAt"/> (the pressed button or the dialog's picture). A refusal is
    /// told and sounded; nothing was paid.
    /// </summary>
    public static LevelUpOutcome LevelUp(Deed deed, int toLevel, Action<LevelUpOutcome>? present = null, Component? burstAt = null)
    {
        ArgumentNullException.ThrowIfNull(deed);
        return Present(deed, deed.building.UpToLevel(toLevel), present, burstAt);
    }

    /// <summary>
    /// Levels the plot's building up by <paramref name="step"/> levels (0: as far as the money goes), to the target
    /// the building's quote names (<see cref="Building.LevelUpBy"/>), presented as <see cref="LevelUp"/> does.
    /// </summary>
    public static LevelUpOutcome LevelUpBy(Deed deed, int step, Action<LevelUpOutcome>? present = null, Component? burstAt = null)
    {
        ArgumentNullException.ThrowIfNull(deed);
        return Present(deed, deed.building.LevelUpBy(step), present, burstAt);
    }

    private static LevelUpOutcome Present(Deed deed, LevelUpOutcome outcome, Action<LevelUpOutcome>? present, Component? burstAt)
    {
        if (!outcome.Done)
        {
            Refuse(deed.building, outcome);
            return outcome;
        }
        GameManager.SafeQueueMessage(new BuildingStateMessgae(deed.sid, BuildingMessage.upLevel));
        try
        {
            present?.Invoke(outcome);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Level-up effects of " + deed);
        }
        Feedback.Sound(Game.audios?.builingUpLevelClip);
        UplevelEffect.Instance?.PlayOver(burstAt, null, 2);
        return outcome;
    }

    /// <summary>
    /// Tells why a level-up was refused: the star raise that is due (said only when it is affordable), the maximum
    /// level, the instant-cash offer when the money is short and the offer opens, else the money that is short.
    /// </summary>
    public static void Refuse(Building building, LevelUpOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(outcome);
        switch (outcome.Refusal)
        {
            case ActionRefusal.None:
                return;
            case ActionRefusal.StarRaiseDue:
                if (building.QuoteStarRaise().Done)
                    Feedback.Say(Feedback.Text("building.CanUpStar"));
                break;
            case ActionRefusal.MaxLevel:
                Feedback.Say(Feedback.Text("buildingui.Maxlevel"));
                break;
            case ActionRefusal.NotEnoughMoney when OpenInstantCash(building.country):
                break;
            default:
                SayShortOfMoney(building);
                break;
        }
        Feedback.Wrong();
    }

    /// <summary>
    /// At the star-raise point: opens the star-up dialog when the building's money covers the next star
    /// (<paramref name="onRaised"/> runs after a raise there), else tells the money is short. True when it opened.
    /// </summary>
    public static bool OfferStarRaise(Deed deed, Action? onRaised)
    {
        ArgumentNullException.ThrowIfNull(deed);
        if (deed.building.QuoteStarRaise().Done && UpStarPanel.Instance is { } panel)
        {
            panel.Show(deed, onRaised);
            Feedback.Ordinary();
            return true;
        }
        SayShortOfMoney(deed.building);
        Feedback.Wrong();
        return false;
    }

    private static void SayShortOfMoney(Building building) =>
        Feedback.Say(Feedback.Format("building.UnlevelFail", building.country?.Money?.Name ?? string.Empty));

    private static bool OpenInstantCash(ICountryEconomy? economy) =>
        InstantCashPanel.TryShow(economy as Country);
}
