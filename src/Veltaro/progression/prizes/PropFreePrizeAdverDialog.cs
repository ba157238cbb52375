/*
 * Adds a queue of prize notes to the shared prize dialog: a paid advert fills it through
 * AfterPaid, and Update drains it one note at a time.
 */
namespace Veltaro.Prizes.Components;

/// <summary>The prop prize's dialog; a paid prize shows one note per prop granted, 0.2 s apart.</summary>
public sealed class PropFreePrizeAdverDialog : PrizeAdverDialog<PropFreePrizeAdverDialog, PropFreePrize>
{
    /// <summary>Seconds between two prize notes.</summary>
    public const float NoteSeconds = 0.2f;

    /// <summary>
    /// Closing does not clear it, so notes of a later prize line up behind those still waiting.
    /// </summary>
    private readonly Queue<PropsAmount> _notes = new();
    private float _noteWait;

    protected override AdvertType Advert => AdvertType.PropPrize;

    protected override CountryPrizeSequence<PropFreePrize> Prizes => PropFreePrizeManager.Instance;

    public PropFreePrize? propFreePrize => prize;

    /// <summary>Prize notes still to show.</summary>
    public int PendingNotes => _notes.Count;

    /// <summary>
    /// Runs before OnAdvertComplete closes the dialog. Entries without Props are dropped here,
    /// which is what lets Update read the description unchecked.
    /// </summary>
    protected override void AfterPaid(PropFreePrize paid)
    {
        foreach (PropsAmount p in paid.Reward?.props ?? [])
        {
            if (p.Props != null)
                _notes.Enqueue(p);
        }
        // No wait before the first note: the next Update shows it.
        _noteWait = 0;
    }

    protected override void Update()
    {
        // The base returns early when the dialog is not displayed, but only from its own part; the
        // notes below do not depend on the dialog being open.
        base.Update();
        if (_notes.Count == 0)
            return;
        _noteWait -= Time.unscaledDeltaTime;
        if (_noteWait > 0)
            return;
        PropsAmount note = _notes.Dequeue();
        Feedback.Say(Feedback.Format("tips.getPrize", note.Props!.Description, note.amount));
        _noteWait = NoteSeconds;
    }

    public static PropFreePrizeAdverDialog Build()
    {
        PropFreePrizeAdverDialog dialog;
        using (EngineCore.BeginBuild())
            BuildShell("PropFreePrizeAdverDialog", "prize.PropTitle", ModuleArt.SpriteName(GameModule.PropsPrize), out dialog);
        return dialog;
    }
}
