namespace Veltaro.Tests.framework;

public class SharedBigIntegerTests
{
    private static readonly BigInteger Wide = BigInteger.Parse("123456789012345678901234567890123456789");
    private static readonly BigInteger Small = 7;

    private SharedBigInteger _shared;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // as on a busy machine: the writer's thread runs only once the reader has read 200,000 times
    public void A_reader_sees_a_whole_value_while_another_thread_writes(bool writerStartsLate)
    {
        // the writer flips between a value held in the long field and a wide one: a torn copy would pair the
        // small value's long with the wide one's words, or the wide one's sign with no words
        _shared.Value = Small;
        using var stop = new CancellationTokenSource();
        long writes = 0; // the writer's own count, published without a fence of its own
        using var late = new ManualResetEventSlim(!writerStartsLate);
        var writer = new Thread(() =>
        {
            late.Wait();
            bool wide = false;
            while (!stop.IsCancellationRequested)
            {
                _shared.Value = wide ? Wide : Small;
                wide = !wide;
                Volatile.Write(ref writes, writes + 1);
            }
        });
        writer.Start();
        int wideSeen = 0;
        try
        {
            // the reads go on until the writer has flipped the value many times while they ran and one of its wide
            // values was read: on a busy machine its thread may not even have started in the time a fixed number of
            // reads takes (a writer that never writes the wide value ends the reads after a great many flips)
            for (long reads = 0; (reads < 200_000 || Volatile.Read(ref writes) < 200_000 || wideSeen == 0) && Volatile.Read(ref writes) < 50_000_000; reads++)
            {
                if (reads == 200_000)
                    late.Set();
                BigInteger seen = _shared.Value;
                if (seen == Wide)
                    wideSeen++;
                else
                    Assert.Equal(Small, seen);
            }
        }
        finally
        {
            stop.Cancel();
            late.Set();
            writer.Join();
        }
        Assert.True(wideSeen > 0, "the writer never got to write");
    }

    [Fact]
    public void Zero_is_the_default_and_writing_the_held_value_keeps_it()
    {
        var shared = new SharedBigInteger();
        Assert.True(shared.Value.IsZero);
        shared.Value = Wide;
        shared.Value = BigInteger.Parse(Wide.ToString());
        Assert.Equal(Wide, shared.Value);
        shared.Value = 0;
        Assert.True(shared.Value.IsZero);
    }

    [Fact]
    public void Writing_values_that_fit_a_long_allocates_nothing_and_reads_them_back()
    {
        var shared = new SharedBigInteger(Wide);
        shared.Value = Small; // the way from a wide value back to a long one, and the code it runs, before counting
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = 1; i <= 1000; i++)
            shared.Value = new BigInteger(i * 1_000_000_007L);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(new BigInteger(1000 * 1_000_000_007L), shared.Value);
        shared.Value = Wide;
        Assert.Equal(Wide, shared.Value);
        shared.Value = -5;
        Assert.Equal(new BigInteger(-5), shared.Value);
    }
}
