/*
 * Gives contract changes their own message type, passing both values to IntChangedMessage.
 */
namespace Veltaro;

public sealed class ContractChangedMessage(int oldValue, int newValue) : IntChangedMessage(oldValue, newValue);
