using System.Numerics;

namespace Veltaro.Engine;

/// <summary>Makes and controls tweens. Each runs until its end, a kill, or the destruction of its target.</summary>
public static class Tweens
{
    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(new Tween(Tween.Kind.Position, Required(transform), new Vector4(to, 0), duration));

    public static Tween Scale(Transform transform, Vector3 to, float duration) =>
        Add(new Tween(Tween.Kind.Scale, Required(transform), new Vector4(to, 0), duration));

    public static Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the transform's z rotation to <paramref name="toDegrees"/> (no wrapping: 0 to 360 is a full turn).</summary>
    public static Tween Rotate(Transform transform, float toDegrees, float duration) =>
        Add(new Tween(Tween.Kind.Rotation, Required(transform), new Vector4(toDegrees, 0, 0, 0), duration));

    /// <summary>Changes only the alpha of the target's colour.</summary>
    public static Tween Fade(IColorTarget target, float toAlpha, float duration) =>
        Add(new Tween(Tween.Kind.ColorAlpha, Required(target), new Vector4(toAlpha, 0, 0, 0), duration));

    public static Tween Fade(IAlphaTarget target, float toAlpha, float duration) =>
        Add(new Tween(Tween.Kind.GroupAlpha, Required(target), new Vector4(toAlpha, 0, 0, 0), duration));

    public static Tween ColorTo(IColorTarget target, Color to, float duration) =>
        Add(new Tween(Tween.Kind.Color, Required(target), Tween.ToVector(to), duration));

    /// <summary>Feeds a value from <paramref name="from"/> to <paramref name="to"/> into <paramref name="setter"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(Tween.Kind.Float, null, new Vector4(to, 0, 0, 0), duration, floatSetter: Required(setter)).From(from));

    public static Tween Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Add(new Tween(Tween.Kind.Vector, null, new Vector4(to, 0), duration, vectorSetter: Required(setter)).From(from));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (a tween with nothing to change).</summary>
    public static Tween Delay(float seconds, Action callback) =>
        Add(new Tween(Tween.Kind.Delay, null, Vector4.Zero, seconds).SetEase(Ease.Linear).OnComplete(callback));

    /// <summary>Kills every tween of the target; returns how many. With <paramref name="complete"/> they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false)
    {
        AnimationSystem? sys = EngineCore.GetSystem<AnimationSystem>();
        return sys?.KillTweens(target, complete) ?? 0;
    }

    public static bool IsTweening(object target)
    {
        AnimationSystem? sys = EngineCore.GetSystem<AnimationSystem>();
        return sys != null && sys.HasTween(target);
    }

    /// <summary>Tweens still running.</summary>
    public static int ActiveCount => EngineCore.GetSystem<AnimationSystem>()?.ActiveTweens ?? 0;

    private static Tween Add(Tween t)
    {
        AnimationSystem.Ensure().AddTween(t);
        return t;
    }

    private static T Required<T>(T value) where T : class => value ?? throw new ArgumentNullException(typeof(T).Name);
}
