using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltaro.Engine;
using Veltaro.Engine.UI;

namespace Veltaro.Bench;

/// <summary>A canvas of 500 elements, half images and half texts, in a grid: the whole frame is measured.</summary>
public static class UiStressScene
{
    public const int Elements = 500;

    public static void Build()
    {
        Canvas canvas = UiObject.Create<Canvas>("Canvas");
        var colours = new[] { Color.Hex("#FF9800"), Color.Hex("#42A5F5"), Color.Hex("#43A047"), Color.Hex("#7E57C2") };
        for (int i = 0; i < Elements / 2; i++)
        {
            int col = i % 10, row = i / 10;
            var cell = new Vector2(12 + col * 70, 1280 - 40 - row * 50);
            RectTransform img = UiObject.Create("img_" + i, canvas.gameObject).Rect();
            img.anchorMin = img.anchorMax = Vector2.Zero;
            img.sizeDelta = new Vector2(64, 44);
            img.anchoredPosition = cell + new Vector2(32, 0);
            var image = img.gameObject.AddComponent<Image>();
            image.color = colours[i % colours.Length];
            image.cornerRadius = 8;
            RectTransform txt = UiObject.Create("txt_" + i, canvas.gameObject).Rect();
            txt.anchorMin = txt.anchorMax = Vector2.Zero;
            txt.sizeDelta = new Vector2(64, 30);
            txt.anchoredPosition = cell + new Vector2(32, 0);
            var text = txt.gameObject.AddComponent<Text>();
            text.text = (i * 37).ToString(CultureInfo.InvariantCulture);
            text.fontSize = 20;
            text.color = Color.White;
        }
    }

    /// <summary>
    /// Opens a window (no frame pacing), runs the scene for <paramref name="frames"/> frames and prints the rate
    /// and the managed bytes allocated per steady-state frame. Run under Xvfb on a server.
    /// </summary>
    public static int RunWindow(int frames)
    {
        var platform = new RaylibPlatform(new PlatformOptions { Title = "UI stress", FramePacing = false });
        using var host = new GameHost(platform, Path.Combine(Path.GetTempPath(), "veltaro-bench"));
        Build();
        WindowFrames r = WindowFrames.Measure(frames);
        Console.WriteLine($"{Elements} elements, {frames} frames: {r}");
        return 0;
    }
}

/// <summary>One whole headless frame (update and draw) of the 500-element canvas.</summary>
[MemoryDiagnoser]
public class UiStressBench
{
    private TestHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        UiStressScene.Build();
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => EngineCore.RunFrame();
}

/// <summary>The figures of a window run: frame rate, time and managed bytes allocated per steady frame.</summary>
public readonly record struct WindowFrames(double Fps, double MsPerFrame, double BytesPerFrame)
{
    /// <summary>Runs 60 warm-up frames (textures, glyphs, layout), then <paramref name="frames"/> measured ones.</summary>
    public static WindowFrames Measure(int frames)
    {
        for (int i = 0; i < 60; i++)
            EngineCore.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            EngineCore.RunFrame();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new WindowFrames(frames / sw.Elapsed.TotalSeconds, sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }

    public override string ToString() =>
        $"{Fps:F1} fps, {MsPerFrame:F2} ms per frame, {BytesPerFrame:F1} managed bytes per frame";
}
