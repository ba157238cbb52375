namespace Veltaro;

/// <summary>Which side the message box's speech corner points to.</summary>
public enum GuideDialogType
{
    MsgboxRightSide = 0,
    MsgboxLeftSide = 1,
}

/// <summary>Where the message box sits on the screen.</summary>
public enum GuideDialogPosition
{
    Bottom = 0,
    BottomMiddle = 1,
    Middle = 2,
    TopMiddle = 3,
    Top = 4,
}

/// <summary>The side of the target the pointing finger sits on (Right: right of the target, pointing left).</summary>
public enum GuideFingerType
{
    Hidden = 0,
    Top = 1,
    Right = 2,
    Bottom = 3,
    Left = 4,
}

/// <summary>How the target is marked: not at all, with a ring or with a frame.</summary>
public enum GuideShapeType
{
    None = 0,
    FixedCycle = 1,
    Areabox = 2,
}
