/*
 * The tab group assigns the task and itself to the tab, then calls GameSetup and Refresh. Refresh
 * derives the look from the task's flags and returns early when nothing changed. A tap goes the
 * other way: the tab asks the group to pick its task, and then has the panel redraw from the
 * group's choice. The picked mark is not part of Refresh; the group sets it on its tabs through
 * SetPcithOnObject.
 */
using Veltaro.Buildings.Components;

namespace Veltaro.Bounty.Components;

/// <summary>
/// One task's tab in the bounty panel's row: its picture and stars while it is open (a lock while its prefix task is
/// not collected), a tick once collected, the picked mark, and the link to the tab before it.
/// </summary>
public sealed class BountyTaskTab : DisplayObject
{
    public static readonly Vector2 Size = new(120, 150);

    [NotAuthored]
    public BountyTask? bountyTask;
    public StarGrid? starGrid;
    public Image? iconImage;
    public GameObject? finishObject;
    public GameObject? pitchOnObjrct;
    public GameObject? isNextTabObject;
    public GameObject? unlockObject;
    public BountyTaskTabGroup? BountyTaskTabGroup;
    public Button? button;

    private OnceListener _tap;
    private BountyTask? _shownTask;
    private int _shownState = -1;

    protected override void Start() => Bind();

    /// <summary>
    /// Reached from Start and from GameSetup, which the group calls at each Init, so binding again
    /// must not add a second tap.
    /// </summary>
    private void Bind() => _tap.Bind(button, OnClick);

    public override void GameSetup()
    {
        base.GameSetup();
        Bind();
        starGrid?.GameSetup();
    }

    /// <summary>Shows the task's state; the picture and stars are set only when the task or its state changed.</summary>
    public void Refresh()
    {
        BountyTask? task = bountyTask;
        if (task == null)
            return;
        bool open = task.IsOpen;
        // One number for the whole look: an open first task without a prefix gives 1, a locked one
        // with a prefix 4, and an open, collected one with a prefix 1 + 2 + 4 = 7.
        int state = (open ? 1 : 0) | (task.IsFinish ? 2 : 0) | (task.prefixBountyTaskId > 0 ? 4 : 0);
        if (ReferenceEquals(task, _shownTask) && state == _shownState)
            return;
        // Must run before _shownTask is overwritten below, or the task would look unchanged and
        // keep the old picture.
        if (!ReferenceEquals(task, _shownTask) && iconImage != null)
            iconImage.sprite = task.GetIcon();
        _shownTask = task;
        _shownState = state;
        // The second number is one more than the task's stars, but 2 for a task with none: star 0
        // gives 2, star 1 also 2, star 3 gives 4.
        starGrid?.Show(task.star, task.star == 0 ? 2 : task.star + 1, false);
        iconImage?.gameObject.SetActive(open);
        starGrid?.gameObject.SetActive(open);
        // The lock takes the place of the picture and stars, so exactly one of the two looks is
        // active.
        unlockObject?.SetActive(!open);
        finishObject?.SetActive(task.IsFinish);
        isNextTabObject?.SetActive(task.prefixBountyTaskId > 0);
    }

    public void SetPcithOnObject(bool on)
    {
        if (pitchOnObjrct != null && pitchOnObjrct.activeSelf != on)
            pitchOnObjrct.SetActive(on);
    }

    /// <summary>A tab whose prefix task is still open refuses; else it is picked and the panel shows its task.</summary>
    public void OnClick()
    {
        if (bountyTask == null)
            return;
        if (!bountyTask.IsOpen)
        {
            Feedback.Refuse(Feedback.Text("bounty.PrefixCanotFinish"));
            return;
        }
        // The group stores the picked task here, and both panel calls below read it; called
        // earlier they would show the reward and rows of the task picked before.
        BountyTaskTabGroup?.ActivateTaskTab(bountyTask);
        BountyTaskPanel.Instance?.ShowPickedReward();
        BountyTaskPanel.Instance?.Refresh();
        Feedback.Sound(static a => a.tabClip);
    }

    public static BountyTaskTab Build(GameObject parent, string name)
    {
        RectTransform rt = UiKit.SizedBox(parent, name, Size);
        Image back = PictureKit.Sliced(rt.gameObject, "card");
        BountyTaskTab tab = rt.gameObject.AddComponent<BountyTaskTab>();
        Button b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = back;
        tab.button = b;

        RectTransform picked = UiKit.Box(rt.gameObject, "Picked", new Vector2(Size.X, Size.Y));
        Image pi = PictureKit.Sliced(picked.gameObject, "card", Palette.Primary.WithAlpha(0.35f));
        // The mark covers the whole tab, so it must let taps through to the button's own picture.
        pi.raycastTarget = false;
        picked.gameObject.SetActive(false);
        tab.pitchOnObjrct = picked.gameObject;

        // The link is 24 wide and centred 6 left of the tab's edge, so it reaches from -18 to 6
        // and bridges the border to the tab before; the row has no spacing.
        RectTransform link = UiKit.Box(rt.gameObject, "Link", new Vector2(24, 8), new Vector2(-6, 22), new Vector2(0, 0.5f));
        Image l = link.gameObject.AddComponent<Image>();
        l.color = Palette.TextSecondary;
        l.raycastTarget = false;
        tab.isNextTabObject = link.gameObject;

        Image icon = PictureKit.Icon(UiKit.Box(rt.gameObject, "Icon", new Vector2(80, 80), new Vector2(0, 22)).gameObject);
        tab.iconImage = icon;

        RectTransform stars = UiKit.Box(rt.gameObject, "Stars", new Vector2(Size.X - 8, 26), new Vector2(0, 22), new Vector2(0.5f, 0));
        tab.starGrid = StarGrid.Build(stars.gameObject, "StarGrid", 22);

        Image lockImage = PictureKit.Icon(UiKit.Box(rt.gameObject, "Lock", new Vector2(60, 60), new Vector2(0, 10)).gameObject, "lock");
        // Lock, tick and picked mark start hidden; the first Refresh decides on the lock and the
        // tick, and the group on the mark.
        lockImage.gameObject.SetActive(false);
        tab.unlockObject = lockImage.gameObject;

        Image done = PictureKit.Icon(UiKit.Box(rt.gameObject, "Done", new Vector2(44, 44), new Vector2(-8, -8), Vector2.One, Vector2.One).gameObject, "task_done");
        done.gameObject.SetActive(false);
        tab.finishObject = done.gameObject;
        return tab;
    }
}
