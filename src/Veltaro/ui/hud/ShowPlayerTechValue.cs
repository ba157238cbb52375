namespace Veltaro.UI.Components;

/// <summary>The tech-point counter: shows the player's tech points at start and on every change.</summary>
public sealed class ShowPlayerTechValue : RunOnMessage<TechValueChangedMessage>
{
    public Text? techText;

    protected override void OnEnable()
    {
        techText ??= GetComponent<Text>();
        Show();
        base.OnEnable();
    }

    public override bool RunMethod(TechValueChangedMessage message)
    {
        Show();
        return true;
    }

    private void Show()
    {
        if (techText != null)
            techText.text = Player.CreateSingleton().TechValue.Symbolize(2);
    }
}
