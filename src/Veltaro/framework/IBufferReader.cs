/*
 * Declares the typed reads with which an IPrefsDataCallback owner rebuilds its state, called in
 * the order and with the types used for writing.
 */
using System.Buffers.Binary;
using System.Text;

namespace Veltaro;

/// <summary>The binary decoder mirroring <see cref="IBufferWriter"/>.</summary>
public interface IBufferReader
{
    bool ReadBoolean();
    byte ReadByte();
    sbyte ReadSByte();
    short ReadInt16();
    ushort ReadUInt16();
    int ReadInt32();
    uint ReadUInt32();
    long ReadInt64();
    ulong ReadUInt64();
    float ReadSingle();
    double ReadDouble();
    string ReadString();
    BigInteger ReadBigInteger();
    byte[] ReadBytes(int count);
    /// <summary>
    /// Takes no count from the caller, unlike ReadBytes; it pairs with WriteBytesAndSize.
    /// </summary>
    byte[] ReadBytesAndSize();
    /// <summary>
    /// Pairs with WritePackedUInt32, not with the plain uint Write.
    /// </summary>
    uint ReadPackedUInt32();
    ulong ReadPackedUInt64();
    Vector2 ReadVector2();
    Vector3 ReadVector3();
    Vector4 ReadVector4();
    Quaternion ReadQuaternion();
    Plane ReadPlane();
    Matrix4x4 ReadMatrix4x4();
    Color ReadColor();
    long Position();
    long ReadableBytes();
    void Skip(int count);
}
