using Veltaro.Buildings.Components;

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
    private int _loggedMissing;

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
        int id = b.leaderId;
        if (id > 0)
        {
            IBuildingLeader? leader = leaders is LeaderManager m ? m.GetLeaderOfDeed(deed) : leaders?.GetLeaderById(id);
            if (leader != null)
            {
                isBindLeaderToDeed = true;
                if (_shownLeader == id)
                    return;
                // the ring takes the colour of the leader's best skill
                Leader? full = leader as Leader;
                Color ring = full != null && full.BestQuality > 0 && Game.cfg is { } cfg ? cfg.GetLeaderSkillColor(full.BestQuality) : Palette.Gold;
                SetPortrait(full?.GetIcon("a") ?? ResManager.GetLeaderNullImage(), ring);
                _shownLeader = id;
                return;
            }
            if (leaders is not LeaderManager && _loggedMissing != id)
            {
                _loggedMissing = id;
                GameDebug.LogError("Leader " + id + " of " + deed + " not found; the plot shows no leader");
            }
            // a dangling id: shown as no leader (the building runs without leader effects); a press still opens
            // the leader tab, where the seat shows empty
            isBindLeaderToDeed = true;
            if (_shownLeader == 0 && !_shownBind)
                return;
            SetPortrait(ResManager.GetLeaderNullImage(), Color.White);
            _shownLeader = 0;
            _shownBind = false;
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
            Feedback.Say(Feedback.Text("leader.CanNotHaveLeaderBind"));
            return;
        }
        BuildingPanel? panel = BuildingPanel.Instance;
        if (panel != null && deed != null)
        {
            panel.Show(deed);
            panel.InToLeaderTab();
        }
    }
}
