using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Buildings.Components;

// CONTRACT SKELETON: replaced by the level-up and star effects' real implementation.
public sealed class UplevelEffect : SingleEffectPlayer<UplevelEffect>
{
    protected override bool createCopyPlay => true;
}

public sealed class UpstepEffect : SingleEffectPlayer<UpstepEffect>
{
    protected override bool createCopyPlay => true;
}

public sealed class UpstarNoticeEffect : Singleton<UpstarNoticeEffect>
{
    public static void SetMapNotify(bool value) { }
    public static void SetUINotify(bool value) { }
}

public sealed class UplevelTipsManager : Singleton<UplevelTipsManager>
{
    public static void Show(string text, int deedId) { }
}
