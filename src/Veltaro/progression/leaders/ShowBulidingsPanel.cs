using System.Numerics;
using Veltaro.Buildings.Components;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Leaders.Components;

/// <summary>The factories a leader is limited to, each with its icon and name (ids without a factory are left out).</summary>
public sealed class ShowBulidingsPanel : GameDialog<ShowBulidingsPanel>
{
    public Leader? leader;
    public Text? nameText;
    public Image? iconImage;
    public BaseContainer? baseContainer;

    private RowList<ShowBuildingBar>? _rows;
    private readonly List<Factory> _factories = new();

    public RowList<ShowBuildingBar> Rows => _rows ??= new RowList<ShowBuildingBar>(baseContainer);

    /// <summary>The factories listed, in row order.</summary>
    public IReadOnlyList<Factory> Factories => _factories;

    protected override void GameSetup()
    {
        base.GameSetup();
        baseContainer?.GameSetup();
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _rows = null;
        leader = null;
    }

    public void Show(Leader l)
    {
        leader = l;
        Show();
        Refresh();
    }

    public void Refresh()
    {
        Leader? l = leader;
        if (l == null)
            return;
        if (nameText != null)
            nameText.text = l.Name;
        if (iconImage != null)
            iconImage.sprite = l.GetIcon("b");
        _factories.Clear();
        _factories.AddRange(LeaderCardParts.LimitedFactories(l));
        Rows.Show(_factories, static (row, f, _) => row.Show(f));
    }

    public static ShowBulidingsPanel Build(GameObject? parent = null)
    {
        ShowBulidingsPanel panel;
        using (EngineCore.BeginBuild())
        {
            DialogShell shell = DialogShell.Create("ShowBulidingsPanel", parent, DialogOrder.LeaderDismissal, new Vector2(560, 720), "leaderui.LimitTitle", out panel);
            shell.Dimmer.raycastTarget = true;
            GameObject body = shell.Body().gameObject;
            RectTransform head = UiKit.Box(body, "Leader", new Vector2(500, 110));
            head.gameObject.AddComponent<LayoutElement>().preferredHeight = 110;
            panel.iconImage = BuildingUi.Icon(head.gameObject, "Portrait", new Vector2(100, 100), new Vector2(-190, 0));
            panel.nameText = BuildingUi.Label(head.gameObject, "Name", new Vector2(360, 40), new Vector2(70, 0), string.Empty, UiKit.AmountSize, Palette.Text, TextAnchor.MiddleLeft);
            RectTransform view = UiKit.Box(body, "Rows", new Vector2(520, 480));
            view.gameObject.AddComponent<LayoutElement>().preferredHeight = 480;
            (_, RectTransform content) = UiKit.ScrollColumn(view, 8, new RectOffset(6, 6, 4, 4));
            panel.baseContainer = content.gameObject.AddComponent<BaseContainer>();
            ShowBuildingBar.Build(content.gameObject, BaseContainer.NAME + "0", new Vector2(500, 90));
        }
        return panel;
    }
}
