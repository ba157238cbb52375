/*
 * Turns each delayed destroy into a coroutine on one shared host object, made on first use and
 * remembered per engine context.
 */
using System.Collections;

namespace Veltaro.Engine;

/// <summary>Runs delayed destroys on scaled time without needing a component of the caller's.</summary>
internal static class DelayedDestroyRunner
{
    private sealed class Runner : Component { }

    private sealed class State
    {
        public Runner? Runner;
    }

    /// <summary>
    /// A ref into the current context's State, so assigning it stores the runner there.
    /// </summary>
    private static ref Runner? _runner => ref EngineContext.Current.Part<State>().Runner;

    internal static void Schedule(GameObject go, float delay)
    {
        if (_runner == null || !_runner.IsAlive)
        {
            var host = new GameObject("~DelayedDestroy");
            EngineCore.DontDestroyOnLoad(host);
            _runner = host.AddComponent<Runner>();
        }
        // With the host switched off, the delay is dropped and Destroy is called at once.
        if (!_runner.isActiveAndEnabled)
        {
            EngineCore.Destroy(go);
            return;
        }
        _runner.StartCoroutine(Wait(go, delay));
    }

    private static IEnumerator Wait(GameObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        EngineCore.Destroy(go);
    }

    /// <summary>
    /// Only forgets the runner; the next Schedule makes a new host.
    /// </summary>
    internal static void Reset() => _runner = null;
}
