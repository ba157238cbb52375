namespace Veltaro.UI.Components;

/// <summary>The contract counter: shows the player's contracts at start and on every change.</summary>
public sealed class ShowPlayerContractValue : RunOnMessage<ContractChangedMessage>
{
    public Text? contractText;

    protected override void OnEnable()
    {
        contractText ??= GetComponent<Text>();
        Show();
        base.OnEnable();
    }

    public override bool RunMethod(ContractChangedMessage message)
    {
        Show();
        return true;
    }

    private void Show()
    {
        if (contractText != null)
            contractText.text = Player.CreateSingleton().Leaders.Symbolize(2);
    }
}
