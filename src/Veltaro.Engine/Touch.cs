using System.Numerics;

namespace Veltaro.Engine;

/// <summary>One finger on the screen in the current frame, in y-up screen pixels.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase, int tapCount);
