namespace Veltaro.Binding;

/// <summary>The account's mobile binding as the module gates and the daily coins see it.</summary>
public sealed class MobileBinding : IMobileBinding
{
    /// <summary>The preference flag of the binding reward, paid once.</summary>
    public const string RewardedKey = "bind.mobile.rewarded";

    /// <summary>The preference flag of a number confirmed on this installation.</summary>
    public const string BoundKey = "bind.mobile.bound";

    /// <summary>Only with a configured account service, and when it offers binding.</summary>
    public bool isBindingEnabled => AccountServiceClient.IsConfigured && AccountServiceClient.appCfg.bindMobile;

    public bool isMobileBound => AccountServiceClient.isPlayerMobileBound || PreferencesFactory.GetBool(BoundKey);

    public bool hasInfoDialog => BindMobileInfoDialog.Instance != null;

    /// <summary>The daily coins' button asks for the binding's information first.</summary>
    public void ShowInfoDialog() => BindMobileInfoDialog.Instance?.Show();

    /// <summary>Fills the module gates' seam.</summary>
    public static void Install() => GuideHooks.mobileBinding = new MobileBinding();
}
