/*
 * Carries one deed id, fixed at construction; its text omits the id.
 */
namespace Veltaro;

public sealed class DeedBuildMessage(int deedId) : BaseMessage
{
    public readonly int deedId = deedId;

    public override string ToString() => nameof(DeedBuildMessage);
}
