/*
 * Carries one area's id, set at construction and read-only afterwards.
 */
namespace Veltaro;

public sealed class AreaUnlockMessage(int areaId) : BaseMessage
{
    public readonly int areaId = areaId;

    public override string ToString() => $"Area {areaId}";
}
