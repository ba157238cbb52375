namespace Veltaro.BuildingManager;

/// <summary>One factory of the overview: its name on a selectable button; a click lists its buildings.</summary>
public sealed class FactoryButton : OnButtonClick
{
    public Text? textName;
    public SelectableButton? selectable;
    public int factoryId;

    public void Init(Factory factory)
    {
        factoryId = factory.sid;
        if (textName != null)
            textName.text = factory.Name;
    }

    public override void OnClick() => Select();

    /// <summary>The click: the overview lists this factory, and the button shows as selected.</summary>
    public void Select()
    {
        BuildingManagerPanel.Instance?.Select(factoryId);
        if (selectable != null)
            selectable.Selected = true;
    }

    public void Unselect()
    {
        if (selectable != null)
            selectable.Selected = false;
    }
}
