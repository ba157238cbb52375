using System.Runtime.CompilerServices;
using Veltaro.Engine;

namespace Veltaro.Tests.play;

/// <summary>
/// A game that has quit leaves nothing running that keeps it: once its host is disposed, its whole world (scenes,
/// pictures, content, records) can be collected, so the suite's finished tests do not pile up their games.
/// </summary>
public sealed class FinishedGameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "veltaro-finished-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Veltaro.Tests.framework.TestFolders.Remove(_data);

    [Fact]
    public void AGameThatProducedAndSaved_IsCollectedOnceItsHostIsDisposed()
    {
        (WeakReference engine, WeakReference game, int steps, long recordWrites, int storeWrites) = PlayOnItsOwnFlow(_data);

        // the game did what starts its background threads: production steps, record files and the engine store written
        Assert.True(steps > 0, "no production step ran");
        Assert.True(recordWrites > 0, "no record file was written");
        Assert.True(storeWrites > 0, "the engine store was not written");
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(engine.IsAlive, "the finished game's engine context is still held");
        Assert.False(game.IsAlive, "the finished game's context is still held");
    }

    /// <summary>
    /// Plays on a thread of its own that does not carry this test's flow, so nothing of the game is left on the
    /// test's own thread; the thread has ended when this returns.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference, WeakReference, int, long, int) PlayOnItsOwnFlow(string data)
    {
        (WeakReference, WeakReference, int, long, int) result = default;
        Exception? failure = null;
        Thread thread;
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                try
                {
                    result = Play(data);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            thread.Start();
        }
        thread.Join();
        if (failure != null)
            throw new InvalidOperationException("the play failed", failure);
        return result;
    }

    private static (WeakReference, WeakReference, int, long, int) Play(string data)
    {
        using var play = new CountryPlay(data).Start();
        play.BuildFirstFreePlot(1_000_000);
        play.Fast();
        play.Frames(60);
        Assert.True(play.Errors.Errors.Count == 0, string.Join("\n", play.Errors.Errors));
        return (new WeakReference(play.Host.Context), new WeakReference(GameContext.Current),
            CountryProcesser.Instance!.StartedSteps, PrefsData.TotalWrites, EnginePrefs.Store.WriteCount);
    }
}
