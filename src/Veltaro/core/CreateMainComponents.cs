using System.Collections;
using Veltaro.Engine;

namespace Veltaro;

/// <summary>Placed in each main scene: creates the scene's templates of the main-components registry, then removes itself.</summary>
public sealed class CreateMainComponents : Component
{
    protected override void Awake() => StartCoroutine(CreateAll());

    private IEnumerator CreateAll()
    {
        MainComponentsRegistry? registry = Game.res?.GetAssetRegistry<MainComponentsRegistry>();
        if (registry == null)
        {
            GameDebug.LogError("MainComponentsRegistry was not found");
            yield break;
        }
        yield return registry.InstantiatePefabsAsync();
        EngineCore.Destroy(gameObject, 1f);
    }
}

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
