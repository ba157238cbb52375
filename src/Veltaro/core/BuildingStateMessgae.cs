/*
 * Pairs a plot id with the kind of change; the shorter constructors chain to the full one, which
 * sets both read-only fields.
 */
namespace Veltaro;

/// <summary>A building changed; plot 0 means no particular plot.</summary>
public sealed class BuildingStateMessgae : BaseMessage
{
    public readonly int deedId;
    public readonly BuildingMessage state;

    public BuildingStateMessgae() : this(0, BuildingMessage.refreshAll) { }

    public BuildingStateMessgae(BuildingMessage state) : this(0, state) { }

    public BuildingStateMessgae(int deedId, BuildingMessage state)
    {
        this.deedId = deedId;
        this.state = state;
    }

    /// <summary>
    /// Gives the type name only, so messages with different plots or states print alike.
    /// </summary>
    public override string ToString() => nameof(BuildingStateMessgae);
}
