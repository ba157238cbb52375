using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// The headless game for tests: a fresh engine on a <see cref="HeadlessPlatform"/> with its own
/// temporary data folder, stepped frame by frame, with pointer helpers in y-up screen pixels.
/// </summary>
public sealed partial class TestHost : IDisposable
{
    private readonly bool _ownsFolder;

    public TestHost(int width = 720, int height = 1280, string? dataFolder = null)
    {
        Context = EngineContext.Current;
        Log.ConsoleEnabled = false;
        _ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "veltaro-test-" + Guid.NewGuid().ToString("N"));
        Platform = new HeadlessPlatform(width, height);
        Host = new GameHost(Platform, DataFolder);
    }

    /// <summary>The context this host runs in: the flow's own, so hosts on other threads never touch it.</summary>
    public EngineContext Context { get; }

    public HeadlessPlatform Platform { get; }

    public GameHost Host { get; }

    public string DataFolder { get; }

    public HeadlessInput InputState => Platform.InputState;

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            EngineCore.RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            EngineCore.RunFrame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until the condition holds, for as long as <paramref name="timeout"/> of real time: for a wait on
    /// something outside the game (an answer over a socket), which comes on the machine's time, not the frames'.
    /// </summary>
    public bool StepUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > timeout)
                return condition();
            EngineCore.RunFrame();
            Thread.Sleep(1); // lets the threads that carry the answer run
        }
        return true;
    }

    /// <summary>Runs frames for the given seconds of the fixed 1/60 s clock.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds * Time.TargetFrameRate - 1e-3f));

    private Vector2 ToDevice(Vector2 yUp) => new(yUp.X, Platform.ScreenHeight - yUp.Y);

    public void MovePointer(Vector2 yUp) => InputState.MousePosition = ToDevice(yUp);

    public void PointerDown(Vector2 yUp)
    {
        MovePointer(yUp);
        InputState.SetButton(0, true);
        Step();
    }

    public void PointerUp(Vector2 yUp)
    {
        MovePointer(yUp);
        InputState.SetButton(0, false);
        Step();
    }

    /// <summary>Press and release at one point, a frame each.</summary>
    public void Click(Vector2 yUp)
    {
        PointerDown(yUp);
        PointerUp(yUp);
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over the given frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerDown(from);
        for (int i = 1; i <= frames; i++)
        {
            MovePointer(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
    }

    /// <summary>Presses a key for one frame and releases it the next, as a tap of the key.</summary>
    public void PressKey(Key key)
    {
        InputState.SetKey(key, true);
        Step();
        InputState.SetKey(key, false);
        Step();
    }

    public void Wheel(float delta)
    {
        InputState.AddWheel(delta);
        Step();
    }

    public GameObject? Find(string path) => GameObject.Find(path);

    /// <summary>Finds an object by path or fails with the list of roots, for readable test failures.</summary>
    public GameObject Get(string path) =>
        Find(path) ?? throw new InvalidOperationException($"No object at '{path}'. Roots: {string.Join(", ", EngineCore.RootObjects.Select(r => r.name))}");

    /// <summary>Runs the quit sequence (as closing the window would) without deleting the data folder.</summary>
    public void Quit() => Host.Shutdown();

    public void Dispose()
    {
        // tear down this host's world even if the flow has moved to another context since
        using EngineContext.Scope scope = EngineContext.Enter(Context);
        Host.Dispose();
        EngineCore.Reset();
        EnginePrefs.Close();
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // a background writer may still hold a file; the temp folder is cleaned by the system
            }
        }
    }
}
