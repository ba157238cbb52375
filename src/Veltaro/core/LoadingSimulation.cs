using System.Collections;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>A persistent object named "LoadingSimulation", created on first use.</summary>
public sealed class LoadingSimulation : Component
{
    private static LoadingSimulation? _inst;

    public static LoadingSimulation Inst
    {
        get
        {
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
