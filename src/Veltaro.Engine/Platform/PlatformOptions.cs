using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Start-up settings handed to a platform.</summary>
public sealed class PlatformOptions
{
    public string Title { get; init; } = "Veltaro";
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
    public bool Resizable { get; init; } = true;

    /// <summary>When false the loop runs as fast as it can (headless runs).</summary>
    public bool FramePacing { get; init; } = true;
}
