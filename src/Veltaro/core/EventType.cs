namespace Veltaro;

/// <summary>Codes of the synchronous events.</summary>
public enum EventType
{
    FindGuideNode = 0,
    AddGuideNode = 1,
    PlayGuideWrold = 2,
    RefreshBuyTach = 3,
    SetScaleMinMax = 4,
}
