namespace Veltaro;

/// <summary>The side of the target the pointing finger sits on (Right: right of the target, pointing left).</summary>
public enum GuideFingerType
{
    Hidden = 0,
    Top = 1,
    Right = 2,
    Bottom = 3,
    Left = 4,
}
