namespace Veltaro;

/// <summary>Where the message box sits on the screen.</summary>
public enum GuideDialogPosition
{
    Bottom = 0,
    BottomMiddle = 1,
    Middle = 2,
    TopMiddle = 3,
    Top = 4,
}
