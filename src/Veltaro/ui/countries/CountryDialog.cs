using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Countries.Components;

/// <summary>
/// A dialog of the country screen: its header's close button closes it with the close sound, and, when
/// <see cref="RefreshesOnMoney"/> holds, a change of any money redraws it while it is shown.
/// </summary>
public abstract class CountryDialog<T> : BasicCanvasBasedDialog<T> where T : CountryDialog<T>
{
    public Button? closeButton;

    /// <summary>Redraw (<see cref="RefreshOnMoney"/>) on every money change while shown.</summary>
    protected virtual bool RefreshesOnMoney => false;

    /// <summary>The redraw after a money change.</summary>
    protected virtual void RefreshOnMoney() { }

    protected override void GameSetup()
    {
        base.GameSetup();
        CountryPanelKit.Bind(closeButton, OnClickClose);
    }

    protected override void OnEnable()
    {
        if (RefreshesOnMoney)
            GameManager.SafeAddListener<MoneyChangedMessage>(OnMoneyChanged);
    }

    protected override void OnDisable()
    {
        if (RefreshesOnMoney)
            GameManager.SafeRemoveListener<MoneyChangedMessage>(OnMoneyChanged);
    }

    private bool OnMoneyChanged(BaseMessage message)
    {
        if (IsDisplaying)
            RefreshOnMoney();
        return true;
    }

    protected void OnClickClose()
    {
        CountryPanelKit.Play(a => a.closeClip);
        Close();
    }
}
