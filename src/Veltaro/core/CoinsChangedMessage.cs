/*
 * Gives coin changes their own message type, passing both values to IntChangedMessage.
 */
namespace Veltaro;

public sealed class CoinsChangedMessage(int oldValue, int newValue) : IntChangedMessage(oldValue, newValue);
