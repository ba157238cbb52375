using System.Collections;
using System.Numerics;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Desktop;

/// <summary>
/// Starts the real game and, once the country scene is ready, plays the shared effects over it (a toast, a reward
/// tip, a floating text and a burst of flying coins), then quits while they are under way, so that
/// <c>--screenshot</c> catches them: <c>--effects-sample</c>.
/// </summary>
internal static class EffectsSample
{
    public static void Start()
    {
        // the first-run guide would cover the effects
        Veltaro.Guides.Components.GuidePanel.Suppressed = true;
        Veltaro.Hints.Components.ProductGuiderPanel.Suppressed = true;
        GameWiring.Start();
        var go = new GameObject("EffectsSample");
        EngineCore.DontDestroyOnLoad(go);
        go.AddComponent<EffectsSampleDriver>();
    }
}
