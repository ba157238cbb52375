/*
 * Exercises two effects without the full game start-up: a star flight along a curve set by four
 * points, and a component that replaces UI materials by name. Objects are built inside a build
 * scope, one host step lets their components run, and the results are then read from public
 * fields. Log messages are part of what is checked, so OnMessage records each one with its kind in
 * front.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

/// <summary>The free-standing star flight and the style repair.</summary>
public sealed class StarAndShaderTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<string> _log = new();

    public StarAndShaderTests()
    {
        GameContext.Reset();
        // The event is static and would keep this instance reachable, so Dispose must remove the
        // handler. It does so before the host goes, which leaves teardown messages out of the
        // list.
        Log.MessageLogged += OnMessage;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>
    /// The kind and a space come first, so a warning reads "Warning " plus its text. The tests rely
    /// on that shape when they match a prefix or cut at the first space.
    /// </summary>
    private void OnMessage(LogKind kind, string message, string? stack) => _log.Add(kind + " " + message);

    private static FlyStarFromAToB Flight(bool withCamera, Vector3 at)
    {
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("Fx");
            // The flight needs this camera: without it Fly only logs a warning, which the second
            // test provokes by passing false.
            if (withCamera)
                root.AddComponent<EffectCamera2DPlayer>().cameraName = "fx.star";
            var go = new GameObject("StarFlight");
            go.SetParent(root);
            go.transform.position = at;
            FlyStarFromAToB f = go.AddComponent<FlyStarFromAToB>();
            // The offset of 7 keeps these points away from the flight's own object, so a path read
            // from them would miss the expected start.
            Transform Point(string n)
            {
                var p = new GameObject(n);
                p.SetParent(go);
                p.transform.localPosition = new Vector3(7, 7, 0);
                return p.transform;
            }
            (f.A, f.B, f.C, f.D, f.target) = (Point("A"), Point("B"), Point("C"), Point("D"), Point("Star"));
            return f;
        }
    }

    [Fact]
    public void The_star_flies_from_A_to_A_plus_the_distance_bending_up_and_the_caller_hears_the_end_once()
    {
        FlyStarFromAToB f = Flight(withCamera: true, at: new Vector3(100, 200, 0));
        _host.Step();
        int heard = 0;
        f.Fly(new Vector3(10, 10, 0), new Vector3(70, 40, 0), () => heard++);

        // the effect camera parked its object above the screen; the path starts where the flight's object is
        Vector3 o = f.transform.position with { Z = 1 };
        Assert.Equal(o, f.p0);
        // Only the difference of the two arguments counts: (70, 40) − (10, 10) = (60, 30), added
        // to the object's own position.
        Assert.Equal(o + new Vector3(60, 30, 0), f.p3);
        Assert.Equal(o + new Vector3(20, 20, 0), f.p1); // a third of the way across, twice that up
        // Two thirds of the way across is 40; the straight line is 20 up there, and twice that is
        // 40, higher than the end at 30.
        Assert.Equal(o + new Vector3(40, 40, 0), f.p2);
        Assert.Equal(f.p0, f.target!.position);
        Assert.Contains(_log, l => l.EndsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1} {2} {3}", f.p0, f.p1, f.p2, f.p3), StringComparison.Ordinal));

        _host.StepSeconds(0.5f);
        Assert.True(f.isFlying);
        // The expected point is computed from the flight's own timer, so the check does not depend
        // on how many frames half a second takes.
        Vector3 half = FlyingConfig.Curve(f.p0, f.p1, f.p2, f.p3, f.timer / f.duration);
        Assert.True(Vector3.Distance(half, f.target.position) < 0.01f);
        // The straight line rises 30 in all and is 20 up only at two thirds, so before that point
        // a height above 20 proves the bend.
        Assert.True(f.target.position.Y > o.Y + 20); // above the straight line between the ends
        _host.StepSeconds(0.6f);
        Assert.False(f.isFlying);
        Assert.False(f.gameObject.activeSelf);
        Assert.True(Vector3.Distance(f.p3, f.target.position) < 0.01f);
        // Time runs on after the landing so that a repeated callback would show up in the count.
        _host.StepSeconds(0.5f);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Without_its_camera_the_star_warns_and_does_not_fly()
    {
        FlyStarFromAToB f = Flight(withCamera: false, at: Vector3.Zero);
        _host.Step();
        bool heard = false;
        f.Fly(Vector3.Zero, Vector3.One, () => heard = true);
        // Longer than the 1.1 seconds in which the other test's flight ends, so a flight started
        // by mistake would have called back by now.
        _host.StepSeconds(1.5f);
        Assert.False(f.isFlying);
        Assert.False(heard);
        Assert.Contains(_log, l => l.StartsWith("Warning FlyStarFromAToB", StringComparison.Ordinal));
    }

    [Fact]
    public void The_repair_takes_a_known_style_from_the_engine_and_stops_and_takes_the_lit_style_from_the_resources()
    {
        Image lit, grey, later;
        using (EngineCore.BeginBuild())
        {
            var root = UiObject.Create("Panel");
            lit = UiObject.Create<Image>("Lit", root);
            lit.material = new UiMaterial(ResManager.LightingMaterialName, GraphicLook.Normal);
            UiObject.Create<Image>("Plain", root);
            grey = UiObject.Create<Image>("Grey", root);
            grey.material = new UiMaterial("Grey", GraphicLook.Normal); // a copy that lost its look
            later = UiObject.Create<Image>("Later", root);
            later.material = new UiMaterial("Silhouette", GraphicLook.Normal);
            // Added last, when the images it has to visit are already in place below the panel.
            root.AddComponent<ReloadShader>();
        }
        _host.Step();

        Assert.Same(BuiltInResources.Load<UiMaterial>(ResManager.LightingShaderName), lit.material);
        Assert.Same(UiMaterial.Grey, grey.material);
        Assert.Equal(GraphicLook.Normal, later.material!.look); // the repair ended at the first style found
        // The filter "hader" matches both "Shader" and "shader", and the cut after the first space
        // drops the kind. The order proves the course: the lit style comes from the resources and
        // the search goes on, Plain is passed over without a message, and Grey ends it.
        Assert.Equal(
            ["Reload Shader: " + ResManager.LightingMaterialName, "Reload shader from resources.", "Reload Shader: Grey", "Shader found."],
            _log.Where(l => l.Contains("hader", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ') + 1)..]));
    }
}
