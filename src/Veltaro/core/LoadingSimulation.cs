/*
 * Keeps one persistent component per game context in that context's slot, which the getter fills
 * on demand.
 */
namespace Veltaro;

/// <summary>A persistent object named "LoadingSimulation", created on first use.</summary>
public sealed class LoadingSimulation : Component
{
    // one host's simulation object
    private sealed class Slot
    {
        public LoadingSimulation? Instance;
    }

    private static ref LoadingSimulation? _inst => ref GameContext.Current.Part<Slot>().Instance;

    public static LoadingSimulation Inst
    {
        get
        {
            // The slot can still hold a component that is no longer alive, so a null test alone
            // would hand out a dead one.
            if (_inst == null || !_inst.IsAlive)
            {
                var go = new GameObject("LoadingSimulation");
                EngineCore.DontDestroyOnLoad(go);
                _inst = go.AddComponent<LoadingSimulation>();
            }
            return _inst;
        }
    }
}
