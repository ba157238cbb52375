namespace Veltaro.Engine;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
