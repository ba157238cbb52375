/*
 * Fixes the byte format of BufferWriter and checks that BufferReader reads it back. Exact
 * encodings are compared as hexadecimal text from Hex, and longer sequences are written and then
 * read in the same order, as the bytes carry no type information. Other tests cover the
 * variable-length integers, the limits of the two-byte count, failed reads, and writing text
 * without allocating.
 */
using System.Text;

namespace Veltaro.Tests.framework;

public class BufferTests
{
    /// <summary>
    /// Each call uses a new writer, so the text holds only what the given action wrote.
    /// </summary>
    private static string Hex(Action<BufferWriter> write)
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        write(w);
        return Convert.ToHexString(w.ToArray());
    }

    /// <summary>
    /// The first string picks a case in the switch of the test below, so a new row needs a case as
    /// well; without one nothing is written and the comparison fails. Texts, blocks and big numbers
    /// begin with a two-byte count of bytes, not characters: "éx" has 3. Null and empty text share
    /// the same bytes, so a reader cannot tell them apart.
    /// </summary>
    public static TheoryData<string, string> Encodings => new()
    {
        { "int 1", "00000001" },
        { "long header", "00000002DFDC1C35" },
        { "short -2", "FFFE" },
        { "float 1", "3F800000" },
        { "double -2", "C000000000000000" },
        { "bool", "0100" },
        { "empty string", "0000" },
        { "null string", "0000" },
        { "utf8 string", "0003C3A978" },
        { "null block", "0000" },
        { "block", "0002AB01" },
        { "big 256", "00020100" },
        { "big 0", "0000" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Writes_each_field_big_endian(string what, string expected)
    {
        string actual = Hex(w =>
        {
            switch (what)
            {
                case "int 1": w.Write(1); break;
                case "long header": w.Write(PrefsData.Header); break;
                case "short -2": w.Write((short)-2); break;
                case "float 1": w.Write(1f); break;
                case "double -2": w.Write(-2.0); break;
                case "bool": w.Write(true); w.Write(false); break;
                case "empty string": w.Write(""); break;
                case "null string": w.Write((string?)null); break;
                case "utf8 string": w.Write("éx"); break;
                case "null block": w.WriteBytesAndSize(null, 5); break;
                case "block": w.WriteBytesAndSize([0xAB, 0x01, 0x77], 2); break;
                case "big 256": w.Write(new BigInteger(256)); break;
                case "big 0": w.Write(new BigInteger()); break;
            }
        });
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Reader_mirrors_every_writer_operation()
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        // The reads below must follow this order and these types exactly, or each later field
        // would start at the wrong byte.
        w.Write(true);
        w.Write((byte)200);
        w.Write((sbyte)-5);
        w.Write((short)-30000);
        w.Write((ushort)60000);
        w.Write(int.MinValue);
        w.Write(uint.MaxValue);
        w.Write(long.MinValue);
        w.Write(ulong.MaxValue);
        w.Write(3.25f);
        w.Write(Math.PI);
        w.Write("");
        w.Write("Grüße");
        w.WriteBytesAndSize([1, 2, 3], 3);
        w.WriteBytesAndSize([], 0);
        w.Write(new BigInteger(-1));
        w.Write(new BigInteger("123456789012345678901234567890", 10));
        w.Write(new System.Numerics.Vector3(1, -2, 3.5f));
        w.Write(new Veltaro.Engine.Color(1, 2, 3, 4));

        byte[] bytes = w.ToArray();
        bytes[0] = 7; // any non-zero byte reads as true
        using BufferReader r = BufferReader.CreateMemory(bytes);
        Assert.True(r.ReadBoolean());
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(-5, r.ReadSByte());
        Assert.Equal(-30000, r.ReadInt16());
        Assert.Equal(60000, r.ReadUInt16());
        Assert.Equal(int.MinValue, r.ReadInt32());
        Assert.Equal(uint.MaxValue, r.ReadUInt32());
        Assert.Equal(long.MinValue, r.ReadInt64());
        Assert.Equal(ulong.MaxValue, r.ReadUInt64());
        Assert.Equal(3.25f, r.ReadSingle());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal("", r.ReadString());
        Assert.Equal("Grüße", r.ReadString());
        Assert.Equal(new byte[] { 1, 2, 3 }, r.ReadBytesAndSize());
        Assert.Empty(r.ReadBytesAndSize());
        Assert.Equal("-1", r.ReadBigInteger().ToString());
        Assert.Equal("123456789012345678901234567890", r.ReadBigInteger().ToString());
        Assert.Equal(new System.Numerics.Vector3(1, -2, 3.5f), r.ReadVector3());
        Assert.Equal(new Veltaro.Engine.Color(1, 2, 3, 4), r.ReadColor());
        // Nothing left over shows that the reads together took exactly as many bytes as were
        // written.
        Assert.Equal(0, r.ReadableBytes());
    }

    [Theory]
    [InlineData(0UL, "00")]
    [InlineData(240UL, "F0")]
    [InlineData(241UL, "F101")]
    [InlineData(2287UL, "F8FF")]
    [InlineData(2288UL, "F90000")]
    [InlineData(67823UL, "F9FFFF")]
    [InlineData(67824UL, "FAF00801")]
    [InlineData(16777215UL, "FAFFFFFF")]
    [InlineData(16777216UL, "FB00000001")]
    [InlineData(4294967295UL, "FBFFFFFFFF")]
    [InlineData(4294967296UL, "FC0000000001")]
    [InlineData(18446744073709551615UL, "FFFFFFFFFFFFFFFFFF")]
    public void Packed_numbers_use_the_variable_length_form(ulong value, string expected)
    {
        // Up to 240 the value is the byte itself. Up to 2287 it is 240 + 256 * (first - 241) +
        // second, so F8FF gives 240 + 1792 + 255 = 2287. F9 adds the next two bytes, high byte
        // first, to 2288. From FA on, the first byte sets how many follow, three for FA up to
        // eight for FF, and these come lowest byte first.
        Assert.Equal(expected, Hex(w => w.WritePackedUInt64(value)));
        using BufferReader r = BufferReader.CreateMemory(Convert.FromHexString(expected));
        Assert.Equal(value, r.ReadPackedUInt64());
        if (value <= uint.MaxValue)
        {
            Assert.Equal(expected, Hex(w => w.WritePackedUInt32((uint)value)));
            using BufferReader r32 = BufferReader.CreateMemory(Convert.FromHexString(expected));
            Assert.Equal((uint)value, r32.ReadPackedUInt32());
        }
        else
        {
            using BufferReader r32 = BufferReader.CreateMemory(Convert.FromHexString(expected));
            // A value past 32 bits must be refused, not cut down to its low word.
            Assert.Throws<InvalidDataException>(() => r32.ReadPackedUInt32());
        }
    }

    [Theory]
    [InlineData(2, "End of stream reached with 2 bytes left to read.")]
    [InlineData(3, "End of stream reached with 1 byte left to read.")]
    [InlineData(0, "End of stream reached with 4 bytes left to read.")]
    public void Short_input_raises_end_of_stream_with_the_missing_count(int available, string message)
    {
        using BufferReader r = BufferReader.CreateMemory(new byte[available]);
        // The message counts the bytes still missing, so 3 of the 4 available leave 1, with "byte"
        // in the singular.
        Assert.Equal(message, Assert.Throws<EndOfStreamException>(() => r.ReadInt32()).Message);
    }

    [Fact]
    public void A_block_or_text_too_long_for_its_count_is_refused_and_nothing_is_written()
    {
        using BufferWriter w = BufferWriter.CreateMemory();
        w.Write(1);
        // The given size decides, not the array's length, and 65536 is one more than a two-byte
        // count can express.
        Assert.Throws<ArgumentException>(() => w.WriteBytesAndSize(new byte[70000], 65536));
        Assert.Throws<ArgumentException>(() => w.Write(new string('x', 65536)));
        // Still just the int: the length has to be checked before the count goes out, or a refused
        // call would leave half a field behind.
        Assert.Equal(4, w.Position());
        w.WriteBytesAndSize(new byte[65535], 65535);
        w.Write(new string('y', 65535));
        using BufferReader r = BufferReader.CreateMemory(w.ToArray());
        r.Skip(4);
        Assert.Equal(65535, r.ReadBytesAndSize().Length);
        Assert.Equal(65535, r.ReadString().Length);
    }

    [Fact]
    public void Texts_written_again_and_again_make_no_garbage_even_when_the_shared_pool_holds_no_buffer()
    {
        // the runtime's shared pool lets all its buffers go when memory runs short (a gen-2 collection under high
        // memory load): each round here takes every buffer of the text's size out of it first, as that does
        const string text = "alpha-\u00e9";
        int poolSize = Encoding.UTF8.GetMaxByteCount(text.Length);
        using BufferWriter w = BufferWriter.CreateMemory();
        // A first write before measuring, so that one-time allocations and the growth of the
        // stream are not counted.
        w.Write(text);
        var taken = new byte[4096][];
        long bytes = 0;
        for (int round = 0; round < 20; round++)
        {
            // Going back to the start keeps the stream at its size; growing it would allocate and
            // spoil the measurement.
            w.SeekZero();
            int count = 0;
            bool emptied = false;
            while (!emptied && count < taken.Length)
            {
                long asked = GC.GetAllocatedBytesForCurrentThread();
                taken[count++] = System.Buffers.ArrayPool<byte>.Shared.Rent(poolSize);
                // Renting from a stocked pool allocates nothing, so a change in this thread's
                // allocation count shows that the pool had run out. The array holding the buffers
                // is made before the loop, so it does not disturb the count.
                emptied = GC.GetAllocatedBytesForCurrentThread() != asked; // a new buffer: the pool had none left
            }
            Assert.True(emptied, "the pool was not emptied");

            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Write(text);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;

            // The buffers go back only after the measured write, since returning them earlier
            // would refill the pool.
            for (int i = 0; i < count; i++)
                System.Buffers.ArrayPool<byte>.Shared.Return(taken[i]);
            Array.Clear(taken);
        }

        Assert.Equal(0, bytes);
        // the count, then the text's 8 UTF-8 bytes (the accented letter takes two)
        Assert.Equal("0008616C7068612DC3A9", Convert.ToHexString(w.ToArray()));
    }

    [Fact]
    public void Little_endian_converter_and_stream_extras()
    {
        var ms = new MemoryStream();
        using (var w = new BufferWriter(ms, EndianBitConverter.Little, Encoding.UTF8))
        {
            // With the little-endian converter the lowest byte comes first, so GetBytes(1, 2)
            // gives the second and third bytes, 3 and 2.
            w.Write(0x01020304);
            Assert.Equal("04030201", Convert.ToHexString(w.ToArray()));
            Assert.Equal(new byte[] { 3, 2 }, w.GetBytes(1, 2));
            w.SeekZero();
            w.Write((byte)9);
            Assert.Equal(1, w.Position());
            w.Clear();
            Assert.Empty(w.ToArray());
        }
        Assert.True(ms.CanWrite); // the caller's stream stays open
        using var r = new BufferReader(new MemoryStream([4, 3, 2, 1, 5]), EndianBitConverter.Little);
        Assert.Equal(0x01020304, r.ReadInt32());
        // Only one byte is left, so the skip fails, and it must not move the position: the read
        // after it still gets the 5.
        Assert.Throws<EndOfStreamException>(() => r.Skip(2));
        Assert.Equal(new byte[] { 5 }, r.ReadBytes(1));
    }
}
