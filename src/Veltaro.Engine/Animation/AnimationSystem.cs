using System.Numerics;

namespace Veltaro.Engine;

/// <summary>
/// Advances tweens and animators once per frame, after LateUpdate and before drawing, so what they
/// change is drawn in the same frame. Registered with the engine on first use.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Animator> _animators = new();
    private static readonly Predicate<Tween> Inactive = static t => !t.IsActive;

    public int Order => 100;

    internal int ActiveTweens
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
            {
                if (t.IsActive)
                    n++;
            }
            return n;
        }
    }

    /// <summary>The running system of the current engine, added when missing.</summary>
    public static AnimationSystem Ensure()
    {
        AnimationSystem? sys = EngineCore.GetSystem<AnimationSystem>();
        if (sys == null)
        {
            sys = new AnimationSystem();
            EngineCore.AddSystem(sys);
        }
        return sys;
    }

    internal void AddTween(Tween t) => _tweens.Add(t);

    internal void AddAnimator(Animator a)
    {
        if (!_animators.Contains(a))
            _animators.Add(a);
    }

    internal void RemoveAnimator(Animator a) => _animators.Remove(a);

    internal int KillTweens(object target, bool complete)
    {
        int n = 0;
        // Completion callbacks may start new tweens; only the ones present now are killed.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    internal bool HasTween(object target)
    {
        foreach (Tween t in _tweens)
        {
            if (t.IsActive && ReferenceEquals(t.Target, target))
                return true;
        }
        return false;
    }

    public void PreUpdate()
    {
    }

    public void PostUpdate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        // Tweens added by callbacks during this pass start next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            try
            {
                _tweens[i].Step(dt, udt);
            }
            catch (Exception e)
            {
                _tweens[i].Kill();
                Log.Exception(e, "Tween step");
            }
        }
        _tweens.RemoveAll(Inactive);

        for (int i = 0; i < _animators.Count; i++)
        {
            Animator a = _animators[i];
            if (!a.isActiveAndEnabled)
                continue;
            try
            {
                a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? udt : dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Animator on '{a.gameObject.Path}'");
            }
        }
    }
}
