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
        yield return FrameBudget.Run(registry.InstantiatePefabsAsync(), FrameBudget.StartupMs);
        EngineCore.Destroy(gameObject, 1f);
    }
}
