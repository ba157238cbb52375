using System.Collections;
using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>The leader portrait on a built plot: the appointed leader, or a free slot that can take one.</summary>
public sealed class LeaderButton : Component
{
    public Deed? deed;
    public Image? leaderIconImage;

    /// <summary>The ring around the portrait: the leader's quality colour, red while a free leader can be appointed.</summary>
    public Image? edgeImage;

    public bool isBindLeaderToDeed;
    private Button? _button;
    private int _shownLeader = -1;
    private bool _shownBind;

    public void Init(Deed deed) => this.deed = deed;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(OnClick);

    public void Refresh()
    {
        if (deed == null)
            return;
        Building b = deed.building;
        ICountryLeaders? leaders = Country.Leaders;
        if (b.leaderId != 0)
        {
            isBindLeaderToDeed = true;
            IBuildingLeader? leader = leaders?.GetLeaderById(b.leaderId);
            if (leader == null)
            {
                GameDebug.LogError("领袖Id" + b.leaderId + "为空");
                return;
            }
            if (_shownLeader == b.leaderId)
                return;
            SetPortrait((leader as Sample)?.GetIcon() ?? ResManager.GetLeaderNullImage(), Palette.Gold);
            _shownLeader = b.leaderId;
            return;
        }
        bool bind = deed.building.country is Country c && leaders != null && leaders.IsBindLeaderToDeed(c, deed);
        isBindLeaderToDeed = bind;
        if (_shownLeader == 0 && _shownBind == bind)
            return;
        SetPortrait(ResManager.GetLeaderNullImage(), bind ? Palette.Refusal : Color.White);
        _shownLeader = 0;
        _shownBind = bind;
    }

    private void SetPortrait(Sprite? sprite, Color edge)
    {
        if (leaderIconImage != null && sprite != null)
            leaderIconImage.sprite = sprite;
        if (edgeImage != null)
            edgeImage.color = edge;
    }

    public void OnClick()
    {
        if (!isBindLeaderToDeed)
        {
            PlotFeedback.Say(PlotFeedback.Text("leader.CanNotHaveLeaderBind"));
            return;
        }
        BuildingPanel? panel = BuildingPanel.Instance;
        if (panel != null && deed != null)
        {
            panel.Show(deed);
            panel.InToLeaderTab();
        }
    }

    protected override void OnCloned(Component source)
    {
        _button = null;
        _shownLeader = -1;
    }
}
