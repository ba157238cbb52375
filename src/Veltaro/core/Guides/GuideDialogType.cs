namespace Veltaro;

/// <summary>Which side the message box's speech corner points to.</summary>
public enum GuideDialogType
{
    MsgboxRightSide = 0,
    MsgboxLeftSide = 1,
}
