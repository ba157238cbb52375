namespace Veltaro.Rage.Components;

/// <summary>The rage bar's rules, free of the screen: when it shows, and when it asks again for an advert.</summary>
public static class RageBarRules
{
    /// <summary>Seconds between two readiness questions while no advert is ready.</summary>
    public const float ReadyCheckSeconds = 5f;

    /// <summary>
    /// Shown only with an advert ready, the world's rage switch on and the module open; in the tutorial build
    /// (modules not enabled) also not while the guide panel is on screen.
    /// </summary>
    public static bool IsVisible(bool advertReady, bool worldIsRage, bool moduleUnlocked, bool modulesEnabled, bool guideShowing) =>
        advertReady && worldIsRage && moduleUnlocked && (modulesEnabled || !guideShowing);

    /// <summary>
    /// Steps the seconds since the last readiness question: 0 while an advert is ready; otherwise it grows and, on
    /// reaching the interval, starts again at 0 and answers true (ask again).
    /// </summary>
    public static bool StepReadiness(ref float loadAdInterval, bool advertReady, float dt)
    {
        if (advertReady)
        {
            loadAdInterval = 0;
            return false;
        }
        if (float.IsFinite(dt) && dt > 0)
            loadAdInterval += dt;
        if (loadAdInterval < ReadyCheckSeconds)
            return false;
        loadAdInterval = 0;
        return true;
    }

    /// <summary>The share of the running rage still to come in [0, 1] (0 for a rage without length or one that ended).</summary>
    public static float Remaining(IRageProduction rage, long now)
    {
        double total = rage.duration * 1000.0;
        if (total <= 0)
            return 0f;
        return (float)Math.Clamp((rage.endTime - now) / total, 0.0, 1.0);
    }
}
