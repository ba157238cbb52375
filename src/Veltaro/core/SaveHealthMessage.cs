namespace Veltaro;

/// <summary>Progress stopped reaching the disk (<see cref="failing"/>), or is saved again.</summary>
public sealed class SaveHealthMessage(bool failing) : BaseMessage
{
    public readonly bool failing = failing;

    public override string ToString() => failing ? "not saving" : "saving again";
}
