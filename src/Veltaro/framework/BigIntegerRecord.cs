using System.Buffers;

namespace Veltaro;

/// <summary>
/// A number kept in the table as its stored text (the Base64 of its byte form, the empty text for zero, as
/// <see cref="PreferencesFactory.SetBigInteger"/> writes it), made only when needed: the production step saves a
/// stock for every cycle that touches it, and the number is immutable, so holding it is enough.
/// </summary>
public sealed class BigIntegerRecord : PrefsRecord<BigInteger>
{
    private BigInteger? _held;

    protected override bool Capture(BigInteger source)
    {
        if (_held == source)
            return false;
        _held = source;
        return true;
    }

    protected override string Format() => PreferencesFactory.BigIntegerText(_held.GetValueOrDefault());

    protected override bool FormatUtf8(IBufferWriter<byte> into)
    {
        PreferencesFactory.WriteBigIntegerText(_held.GetValueOrDefault(), into);
        return true;
    }
}
