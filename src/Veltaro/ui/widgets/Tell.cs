namespace Veltaro.UI.Components;

/// <summary>
/// Floating texts: each message takes a row of the pool, rises a quarter of the canvas height from the template
/// row's place, stands still a moment and goes back to the pool. Lives across scene changes. It has no card to spin
/// in and no close action, so Esc passes it by.
/// </summary>
public class Tell : GameDialog<Tell>
{
    /// <summary>Floating texts are not closed by Esc or a cross: each goes by itself.</summary>
    public override bool HasCloseAction => false;

    /// <summary>Factor on the rise.</summary>
    public float distanceScale = 1f;

    /// <summary>The rise: a quarter of the dialog canvas's height.</summary>
    public float glodHeight;

    /// <summary>The pool of rows; the first pool among the children when not given.</summary>
    public HashContainer? queue;

    /// <summary>World position of the pool's template row, where every text starts.</summary>
    public Vector2 startPos;

    protected override void GameSetup()
    {
        base.GameSetup();
        queue ??= GetComponentInChildren<HashContainer>(includeInactive: true);
        if (queue == null)
            GameDebug.LogErrorFormat("Tell on '{0}' has no row pool; floating texts are not shown.", gameObject.Path);
        else
            queue.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        _saveHealth = OnSaveHealth;
        GameManager.SafeAddListener<SaveHealthMessage>(_saveHealth);
    }

    private Messenger.MessageListenerDelegate? _saveHealth;

    protected override void GameDestroy()
    {
        if (_saveHealth != null)
            GameManager.SafeRemoveListener<SaveHealthMessage>(_saveHealth);
        _saveHealth = null;
        base.GameDestroy();
    }

    /// <summary>Progress stopped being saved, or is saved again: the player is told (once each time, by the game).</summary>
    private static bool OnSaveHealth(BaseMessage message)
    {
        if (message is SaveHealthMessage m)
            Feedback.Say(Feedback.Text(m.failing ? "save.NotSaving" : "save.SavingAgain"));
        return false;
    }

    private bool _measured;

    /// <summary>
    /// Takes the start point and the rise from the template row and the canvas. Done when first shown rather than at
    /// set-up: the hidden dialog's canvas is only laid over the screen once it is switched on.
    /// </summary>
    private void Measure()
    {
        if (_measured || queue == null)
            return;
        _measured = true;
        Vector3 p = queue.Prefab.transform.position;
        startPos = new Vector2(p.X, p.Y);
        if (canvas != null)
            glodHeight = canvas.rectTransform.rect.Height * 0.25f;
    }

    /// <summary>Shows a floating text; it stands whole at the top for <paramref name="holdSeconds"/> before it fades.</summary>
    public void Show(string str, float holdSeconds = 0)
    {
        if (queue == null)
            return;
        Show();
        Measure();
        if (queue.GetNextBar() is not TellItem row)
            return;
        row.messageManager = queue;
        Vector2 end = new(startPos.X, startPos.Y + glodHeight * distanceScale);
        row.Show(str ?? string.Empty, startPos, end, holdSeconds);
    }

    /// <summary>Sort order of the floating texts: above dialogs, under the tips.</summary>
    public const int SortingOrder = DialogOrder.Tell;

    /// <summary>Where floating texts start, from the screen centre: a little below it, so they rise through the middle.</summary>
    public static readonly Vector2 StartPosition = new(0, -140);

    /// <summary>The size of a floating-text row.</summary>
    public static readonly Vector2 RowSize = new(600, 76);

    /// <summary>
    /// Builds the floating-text dialog: an inactive canvas holding the row pool, whose template row is an indigo
    /// capsule with a soft shadow and a white message, placed where the texts start.
    /// </summary>
    public static Tell Build(GameObject? parent = null)
    {
        Tell tell;
        using (EngineCore.BeginBuild())
        {
            tell = UiKit.CanvasRoot<Tell>("Tell", parent, SortingOrder, out Canvas canvas);
            ScreenLayer.Tag(canvas);
            RectTransform poolRt = UiKit.Stretched(canvas.gameObject, "Pool");
            tell.queue = poolRt.gameObject.AddComponent<HashContainer>();

            RectTransform row = UiKit.Box(poolRt.gameObject, BaseContainer.NAME + "0", RowSize, StartPosition);
            float radius = RowSize.Y / 2;
            UiKit.PillShadow(row.gameObject, radius);
            Image capsule = UiKit.Stretched(row.gameObject, "Capsule").gameObject.AddComponent<Image>();
            capsule.color = Palette.Header.WithAlpha(0.94f);
            capsule.cornerRadius = radius;
            capsule.raycastTarget = false;
            Text text = UiKit.FittedLabel(row.gameObject, UiKit.AmountSize, UiKit.TextOnDark, UiKit.SafeMargin, UiKit.SafeMargin);
            row.gameObject.AddComponent<TellItem>().textComponent = text;
        }
        return tell;
    }
}
