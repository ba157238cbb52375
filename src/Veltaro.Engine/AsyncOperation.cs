namespace Veltaro.Engine;

/// <summary>A scene load in progress; done once the new scene was built.</summary>
public sealed class AsyncOperation
{
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    internal int FramesLeft;
    internal string Scene = string.Empty;
}
