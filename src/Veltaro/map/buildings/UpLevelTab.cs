using Veltaro.Countries.Components;

namespace Veltaro.Buildings.Components;

/// <summary>A step tab of the building dialog: a number of levels per press, or 0 for as many as the money allows.</summary>
public class UpLevelTab : Tab
{
    public int level;
    public Text[] levelTexts = [];
    private bool _listening;

    public bool isMax => level == 0;

    public void InitData(int level)
    {
        this.level = level;
        Refresh();
    }

    /// <summary>Labels every text of the tab with its step.</summary>
    public void Refresh()
    {
        string label = isMax ? Feedback.Text("buildingui.UplevelMax") : Feedback.Format("buildingui.UplevelNumber", level);
        foreach (Text t in levelTexts)
        {
            if (t != null)
                t.text = label;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (_listening)
            return;
        _listening = true;
        onClick.AddListener(OnClick);
    }

    /// <summary>Stores the tab's step as the selected country's choice.</summary>
    public void OnClick()
    {
        Country? c = UpLevelTabGroup.CurrentCountry();
        if (c != null)
        {
            c.selectUplevel = level;
            c.UpdatePlayerPrefs();
            PreferencesFactory.Save();
        }
        BuildingPanel? panel = BuildingPanel.Instance;
        if (panel != null && panel.IsDisplaying)
            panel.Refresh();
        Feedback.Ordinary();
    }
}
