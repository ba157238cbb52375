/*
 * Declares the typed writes with which an IPrefsDataCallback owner builds its payload. The
 * compiler picks the Write overload from the argument's static type, so changing a field from int
 * to long also changes the read that must match it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Veltaro;

/// <summary>The binary encoder of record files and in-memory records.</summary>
public interface IBufferWriter
{
    void Write(bool value);
    void Write(byte value);
    void Write(sbyte value);
    void Write(short value);
    void Write(ushort value);
    void Write(int value);
    void Write(uint value);
    void Write(long value);
    void Write(ulong value);
    void Write(float value);
    void Write(double value);
    /// <summary>
    /// Null is accepted, but ReadString is declared non-null, so do not rely on getting null back.
    /// </summary>
    void Write(string? value);
    void Write(BigInteger value);
    void Write(byte[] buffer, int count);
    void Write(byte[] buffer, int offset, int count);
    /// <summary>
    /// Accepts a null buffer, which the plain byte array overloads do not declare.
    /// </summary>
    void WriteBytesAndSize(byte[]? buffer, int count);
    void WriteBytesFull(byte[]? buffer);
    void WritePackedUInt32(uint value);
    void WritePackedUInt64(ulong value);
    void Write(Vector2 value);
    void Write(Vector3 value);
    void Write(Vector4 value);
    void Write(Quaternion value);
    void Write(Plane value);
    void Write(Matrix4x4 value);
    void Write(Color value);
    long Position();
}
