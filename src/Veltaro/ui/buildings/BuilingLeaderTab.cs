using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

/// <summary>
/// The leader page of the building dialog: the leader appointed to the plot's building with name and portrait,
/// or the empty seat with a line saying the plot has none.
/// </summary>
public class BuilingLeaderTab : DisplayObject
{
    public Deed? deed;
    public Text? nameText;
    public Image? iconImage;
    public Text? infoText;

    /// <summary>Shown when the plot has no leader.</summary>
    public GameObject? notLeaderObject;

    /// <summary>The tab that opens this page.</summary>
    public Tab? tabManage;

    private bool _bound;

    protected override void Start()
    {
        if (_bound)
            return;
        _bound = true;
        tabManage?.AddListener(() => BuildingUi.Play(a => a.tabClip));
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _bound = false;
    }

    public void InitData(Deed deed) => this.deed = deed;

    public void Refresh()
    {
        int leaderId = deed?.building.Cycle.LeaderId ?? 0;
        IBuildingLeader? leader = leaderId > 0 ? deed!.building.leader : null;
        Sample? sample = leader as Sample;
        if (leader == null)
        {
            if (leaderId > 0)
                GameDebug.LogError("BuilingLeaderTab: leader " + leaderId + " of " + deed + " not found");
            SetTexts(string.Empty, BuildingUi.Text("buildingui.NoLeader"));
            SetIcon(GameArt.Get("leader_null"));
            notLeaderObject?.SetActive(true);
            return;
        }
        notLeaderObject?.SetActive(false);
        SetTexts(sample?.Name ?? string.Empty, BuildingUi.Text("buildingui.HasLeader"));
        SetIcon(sample?.GetIcon() ?? GameArt.Get("leader_null"));
    }

    private void SetTexts(string name, string info)
    {
        if (nameText != null)
            nameText.text = name;
        if (infoText != null)
            infoText.text = info;
    }

    private void SetIcon(Sprite? sprite)
    {
        if (iconImage != null)
            iconImage.sprite = sprite;
    }

    /// <summary>Builds the page of <paramref name="size"/>: the portrait on the left, the name and the line beside it.</summary>
    public static BuilingLeaderTab Build(GameObject parent, string name, Vector2 size, Vector2 position)
    {
        RectTransform page = UiKit.Box(parent, name, size, position);
        BuilingLeaderTab tab = page.gameObject.AddComponent<BuilingLeaderTab>();
        RectTransform seat = BuildingUi.Inset(page.gameObject, "Seat", new Vector2(size.X, 200), new Vector2(0, size.Y / 2 - 110));
        tab.iconImage = BuildingUi.Icon(seat.gameObject, "Portrait", new Vector2(150, 150), new Vector2(-size.X / 2 + 100, 0));
        tab.nameText = BuildingUi.Label(seat.gameObject, "Name", new Vector2(size.X - 230, 50), new Vector2(90, 36), string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
        tab.infoText = BuildingUi.Label(seat.gameObject, "Info", new Vector2(size.X - 230, 70), new Vector2(90, -30), string.Empty, UiKit.BodySize, Palette.TextSecondary, TextAnchor.MiddleLeft);
        tab.notLeaderObject = BuildingUi.Icon(seat.gameObject, "NotLeader", new Vector2(40, 40), new Vector2(-size.X / 2 + 150, -50), "plot_empty").gameObject;
        return tab;
    }
}
