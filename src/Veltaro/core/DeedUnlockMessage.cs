/*
 * Carries an area id and a deed id, fixed at construction and both included in its text.
 */
namespace Veltaro;

public sealed class DeedUnlockMessage(int areaId, int deedId) : BaseMessage
{
    public readonly int areaId = areaId;
    public readonly int deedId = deedId;

    public override string ToString() => $"Area {areaId}, Deed {deedId}";
}
