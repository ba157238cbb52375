namespace Veltaro;

/// <summary>
/// One evaluation of the hint bar: its case, the text's key and arguments, whether an emoji follows the text, the
/// idle guider's key (cases 1 to 5) and the press target (an area's marker, a plot's button, or the world button).
/// </summary>
public readonly record struct ProductHint(
    ProductHintCase Case,
    string? Key = null,
    string? Arg0 = null,
    string? Arg1 = null,
    bool Emoji = false,
    string? GuiderKey = null,
    Area? TargetArea = null,
    Deed? TargetDeed = null)
{
    public static readonly ProductHint None = new(ProductHintCase.None);
    public static readonly ProductHint Keep = new(ProductHintCase.Keep);

    /// <summary>The press flashes the world button rather than moving the map.</summary>
    public bool FlashesWorld => Case == ProductHintCase.NewCountry;

    /// <summary>The idle guider panel may repeat this hint.</summary>
    public bool OpensGuider => Case is >= ProductHintCase.NewCountry and <= ProductHintCase.HireLeader;

    /// <summary>The hint shows a text on the bar.</summary>
    public bool HasText => Key != null;
}
