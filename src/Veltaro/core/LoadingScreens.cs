using System.Collections;
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>
/// The loading screens' picture: sky, title, a progress bar and a status line, and a red error panel
/// when start-up cannot go on.
/// </summary>
public sealed class LoadingView : Component, IDrawable, IProgressDisplay, IMessageDisplay
{
    private static readonly Color Sky = Color.Hex("#4FA3D1");
    private static readonly Color SkyTop = Color.Hex("#7EC8E3");
    private static readonly Color Land = Color.Hex("#8BC34A");
    private static readonly Color Track = new(255, 255, 255, 90);
    private static readonly Color Fill = Color.Hex("#FF9800");
    private static readonly Color Refusal = Color.Hex("#E53935");

    public float value { get; set; }

    public bool visible { get; set; } = true;

    public string message { get; set; } = string.Empty;

    public string? error { get; set; }

    // Above the game scene, below the message box and toasts (which must be readable during loading).
    public int SortOrder => 800;

    public bool DrawsChildren => false;

    protected override void Update()
    {
        if (Game.BootError != null)
            error = Game.BootError;
    }

    public void Draw(IRenderer r)
    {
        float w = Input.screenWidth, h = Input.screenHeight;
        float s = h / 1280f;
        r.FillRect(new RectF(0, 0, w, h * 0.5f), SkyTop);
        r.FillRect(new RectF(0, h * 0.5f, w, h * 0.2f), Sky);
        r.FillRect(new RectF(0, h * 0.7f, w, h * 0.3f), Land);
        DrawCentered(r, "Veltaro", h * 0.3f, 88 * s, Color.White);
        if (error != null)
        {
            var panel = new RectF(40 * s, h * 0.55f, w - 80 * s, 220 * s);
            r.FillRoundedRect(panel, 12 * s, Color.White);
            r.FillRoundedRect(new RectF(panel.X, panel.Y, panel.Width, 56 * s), 12 * s, Refusal);
            DrawCentered(r, "The game cannot start", panel.Y + 12 * s, 30 * s, Color.White);
            DrawWrapped(r, error, panel.X + 20 * s, panel.Y + 76 * s, panel.Width - 40 * s, 24 * s, Color.Hex("#263238"));
            return;
        }
        if (visible)
        {
            var track = new RectF(80 * s, h * 0.62f, w - 160 * s, 28 * s);
            r.FillRoundedRect(track, 14 * s, Track);
            float t = Math.Clamp(value, 0, 1);
            if (t > 0)
                r.FillRoundedRect(new RectF(track.X, track.Y, Math.Max(track.Height, track.Width * t), track.Height), 14 * s, Fill);
        }
        if (!string.IsNullOrEmpty(message))
            DrawCentered(r, message, h * 0.62f + 48 * s, 26 * s, Color.White);
    }

    private static void DrawCentered(IRenderer r, string text, float y, float size, Color c)
    {
        Vector2 m = r.MeasureText(text, size);
        r.DrawText(text, new Vector2((Input.screenWidth - m.X) / 2, y), size, c);
    }

    private static void DrawWrapped(IRenderer r, string text, float x, float y, float width, float size, Color c)
    {
        string line = string.Empty;
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && r.MeasureText(next, size).X > width)
            {
                r.DrawText(line, new Vector2(x, y), size, c);
                y += size * 1.3f;
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0)
            r.DrawText(line, new Vector2(x, y), size, c);
    }
}

/// <summary>Fake progress of the loading screens: steady steps with a random spurt every sixth frame, wrapping at 1.</summary>
public struct FakeProgress
{
    public float progress;

    /// <summary>One step of size <paramref name="step"/>; returns the value to show.</summary>
    public float Step(float step, Random random)
    {
        progress += Time.frameCount % 6 == 0 ? step * (1 + 3 * (float)random.NextDouble()) : step;
        if (progress < 1)
            return progress;
        progress = 0;
        return 1;
    }
}

/// <summary>The first scene: shows fake progress for half a second, then loads "_Loading" in the background.</summary>
public sealed class BundledLoadingDelay : Component
{
    public const string LoadingScene = "_Loading";
    public static float seed = 0.01f;

    public IProgressDisplay? slider;
    public bool isProgressing = true;
    private FakeProgress _progress;
    private readonly Random _random = new();

    public float progress => _progress.progress;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        isProgressing = true;
        yield return new WaitForSeconds(0.5f);
        AsyncOperation? op = SceneManager.LoadSceneAsync(LoadingScene);
        isProgressing = false;
        var eof = new WaitForEndOfFrame();
        while (op != null && !op.isDone)
        {
            yield return eof;
            StepOnce();
        }
    }

    protected override void Update()
    {
        if (isProgressing)
            StepOnce();
    }

    private void StepOnce()
    {
        float shown = _progress.Step(seed, _random);
        if (slider != null)
            slider.value = shown;
    }
}

/// <summary>
/// The "_Loading" scene: once the resources are ready it runs the start-up sequence one step per frame,
/// loads the continue scene and waits for the game to be ready, then hides and removes itself.
/// A start-up failure stops the progress and shows its reason instead of spinning for ever.
/// </summary>
public sealed class BundledLoadingScene : BundledResourceUpdater
{
    public static float seed = 0.02f;

    public string continueScene = GameScenes.Country;
    public bool isBundled = true;
    public bool isOnBootstrap;
    private FakeProgress _progress;
    private readonly Random _random = new();

    protected override void Awake() => EngineCore.DontDestroyOnLoad(gameObject);

    protected override void OnStarUpdating() => InvokeProgress(1);

    protected override void OnFinished()
    {
        InvokeMessage(Localised("res.LoadingConfig"));
        InvokeProgress(0.35f);
        StartCoroutine(Boot());
    }

    private IEnumerator Boot()
    {
        isOnBootstrap = true;
        InvokeMessage(Localised("res.LoadingConfig"));
        yield return Game.Bootstrap();
        if (Failed())
            yield break;
        InvokeMessage(Localised("res.Ready"));
        isOnBootstrap = false;
        GameManager.LoadLevel(continueScene, isBundled);
        var eof = new WaitForEndOfFrame();
        while (true)
        {
            if (Failed())
                yield break;
            if (Game.isLoaded)
            {
                ProgressBarActive(false);
                yield return null;
                EngineCore.Destroy(gameObject, 0.1f);
                yield break;
            }
            yield return eof;
            StepOnce();
        }
    }

    private bool Failed()
    {
        if (Game.BootError == null)
            return false;
        isOnBootstrap = false;
        ProgressBarActive(false);
        if (textMessage != null)
            textMessage.error = Game.BootError;
        return true;
    }

    protected override void Update()
    {
        if (isOnBootstrap)
            StepOnce();
    }

    private void StepOnce() => InvokeProgress(_progress.Step(seed, _random));
}
