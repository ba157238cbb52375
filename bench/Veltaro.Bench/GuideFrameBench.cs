using System.Text;
using BenchmarkDotNet.Attributes;
using Veltaro.Countries.Components;
using Veltaro.Engine;
using Veltaro.Guides.Components;

namespace Veltaro.Bench;

/// <summary>
/// One headless frame of the 30-plot country screen with a guide step on it: the hand, the frame and the press
/// catcher on a plot's level-up button, and the message box, while the map moves under them (the widgets follow
/// the target every frame). At steady state the frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GuideFrameBench
{
    private TestHost _host = null!;
    private Transform _map = null!;
    private float _shift = 1;

    [GlobalSetup]
    public void Setup()
    {
        GameLook.Install();
        _host = new TestHost();
        CountrySceneBenchScene.Build();
        var guides = new GuideRegistry
        {
            xml = new TextAsset("Guides.txt", Encoding.UTF8.GetBytes(
                """<guides><sample id="1" type="1" target="deed_20201_levelup" clicker="1" finger="3" shape="2" viewMsg="guide.1.LevelUp" viewPos="3"/><sample id="2" type="1"/></guides>""")),
        };
        guides.Load();
        Game.guides = guides;
        GuidePanel panel = GuideTemplates.Build();
        _host.Step(10);
        CountryMap map = CountryMap.Instance ?? throw new InvalidOperationException("no country map");
        map.MoveToDeedButton(map.GetDeedButton(20201));
        panel.Show(1, false, false);
        if (!_host.StepUntil(() => panel.IsWaitingForPress, 120) || panel.nodeTarget == null || !panel.finger!.gameObject.activeSelf)
            throw new InvalidOperationException("the guide step did not come up on its target");
        _map = map.transform;
        _host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // the target moves: a pixel to and fro
        _shift = -_shift;
        _map.localPosition += new System.Numerics.Vector3(_shift, 0, 0);
        EngineCore.RunFrame();
    }
}
