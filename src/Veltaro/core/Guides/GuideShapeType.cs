namespace Veltaro;

/// <summary>How the target is marked: not at all, with a ring or with a frame.</summary>
public enum GuideShapeType
{
    None = 0,
    FixedCycle = 1,
    Areabox = 2,
}
