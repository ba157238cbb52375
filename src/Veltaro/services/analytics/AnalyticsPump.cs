namespace Veltaro.Analytics;

/// <summary>Starts the analytics forwarder (which stays off without an address) and gives it its step every frame.</summary>
public sealed class AnalyticsPump : Singleton<AnalyticsPump>
{
    protected override void GameSetup()
    {
        base.GameSetup();
        EngineCore.DontDestroyOnLoad(gameObject);
        AnalyticsPoster.Init();
    }

    protected override void Update() => AnalyticsPoster.Step();

    public static AnalyticsPump Build() => new GameObject("AnalyticsPump").AddComponent<AnalyticsPump>();
}
