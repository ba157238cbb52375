/*
 * Carries one country id, fixed at construction; its text omits the id.
 */
namespace Veltaro;

public sealed class CountryChangeStateMessage(int countryId) : BaseMessage
{
    public readonly int countryId = countryId;

    public override string ToString() => nameof(CountryChangeStateMessage);
}
