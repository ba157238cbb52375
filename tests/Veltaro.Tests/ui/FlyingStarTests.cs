/*
 * Checks the flight of a star along a curved path: FlyingConfig turns four authored points into a
 * curve, and FlyingStar moves its star along it, then plays a ring effect and calls back. The
 * first tests work on a config alone and call Init before reading it, since Init places the points
 * p0 to p3. The last one drives a whole star through the host's simulated time, from Fly to the
 * single callback.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui;

public sealed class FlyingStarTests : IDisposable
{
    private readonly TestHost _host = new();

    public FlyingStarTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>A path whose points A to D are given in authored units (a hundred per step).</summary>
    private static FlyingConfig Path(string name, Vector3 a, Vector3 b, Vector3 c, Vector3 d, GameObject? parent = null, float duration = 1f)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.SetParent(parent);
        FlyingConfig f = go.AddComponent<FlyingConfig>();
        f.duration = duration;
        Transform Point(string n, Vector3 p)
        {
            var pt = new GameObject(n);
            pt.SetParent(go);
            pt.transform.localPosition = p;
            return pt.transform;
        }
        (f.A, f.B, f.C, f.D) = (Point("A", a), Point("B", b), Point("C", c), Point("D", d));
        return f;
    }

    /// <summary>
    /// Scaled down by 100 and with A moved to the origin, the points are (0, 0), (0, 1), (1, 1) and
    /// (1, 0). At 0.5 the plain Bezier gives (0.5, 0.75) and the middle of the last segment is (1,
    /// 0.5); halfway between them lies the expected (0.75, 0.625). At 0 the pull has no effect yet,
    /// and at 1 both end in D.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.75f, 0.625f)]
    [InlineData(1f, 1f, 0f)]
    public void The_path_is_the_bezier_pulled_towards_its_last_segment(float t, float x, float y)
    {
        FlyingConfig f = Path("P", new(100, 100, 0), new(100, 200, 0), new(200, 200, 0), new(200, 100, 0));
        f.Init(3f, Vector3.Zero, Vector3.Zero);
        Vector3 p = f.Get(t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }

    /// <summary>
    /// The offset is in authored units too: (50, 250) becomes (0.5, 2.5), and B and C keep their
    /// distance from A. The sideways 30 reaches D alone, 0.5 + 1 + 0.3 = 1.8, while the first
    /// argument becomes z unscaled.
    /// </summary>
    [Fact]
    public void Init_puts_A_on_the_offset_and_shifts_only_the_end_sideways()
    {
        FlyingConfig f = Path("P", new(100, 100, 0), new(100, 200, 0), new(200, 200, 0), new(200, 100, 0));
        f.Init(-1f, new Vector3(50, 250, 0), new Vector3(30, 0, 0));
        Assert.Equal(new Vector3(0.5f, 2.5f, -1f), f.p0);
        Assert.Equal(new Vector3(0.5f, 3.5f, -1f), f.p1);
        Assert.Equal(new Vector3(1.5f, 3.5f, -1f), f.p2);
        Assert.Equal(new Vector3(1.8f, 2.5f, -1f), f.p3);
        Assert.Equal("p0<0.5, 2.5, -1>, p1<0.5, 3.5, -1>, p2<1.5, 3.5, -1>, p3<1.8, 2.5, -1>", f.ToString());
    }

    [Fact]
    public void A_star_shows_a_frame_late_flies_to_the_end_plays_the_ring_and_calls_back_once_after_it()
    {
        FlyingStar star;
        FlyingConfig other;
        GameObject ring;
        using (EngineCore.BeginBuild())
        {
            var root = new GameObject("StarFx");
            var s = new GameObject("Star");
            s.SetParent(root);
            s.transform.localPosition = new Vector3(0, 0, 2);
            ring = new GameObject("Ring");
            ring.SetParent(root);
            ParticleSystem ps = ring.AddComponent<ParticleSystem>();
            ps.startDelay = 0.1f;
            ps.startLifetime = new FloatRange(0.2f, 0.4f);
            FlyingConfig def = Path("Default", new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 0, 0), root);
            other = Path("Other", new(0, 0, 0), new(0, -100, 0), new(-100, -100, 0), new(-100, 0, 0), root, duration: 0.5f);
            star = root.AddComponent<FlyingStar>();
            (star.flyStar, star.ring, star.config) = (s.transform, ring, def);
        }
        _host.Step();
        Assert.True(star.isFlyable);

        int done = 0;
        star.Fly(other, Vector3.Zero, () => done++);
        // Were this call accepted, its 10 would show in the final count of 1.
        star.Fly(null, Vector3.Zero, () => done += 10); // ignored while flying
        Assert.False(star.flyStar!.gameObject.activeSelf);
        _host.Step();
        Assert.True(star.flyStar.gameObject.activeSelf);

        // The other path takes 0.5 s and heads for x = -1, while the default one leads to +1, so
        // the negative x also shows that the passed config is the one flown.
        _host.StepSeconds(0.45f);
        Assert.True(star.isFlying);
        Assert.InRange(star.flyStar.localPosition.X, -1.01f, -0.8f); // near the end of the other path
        Assert.Equal(2f, star.flyStar.localPosition.Z);
        _host.StepSeconds(0.1f);
        Assert.False(star.isFlying);
        Assert.Same(star.config, star.flyingConfig);
        Assert.False(star.flyStar.gameObject.activeSelf);
        Assert.True(ring.activeSelf);
        Assert.Equal(0, done);

        _host.StepSeconds(0.55f); // the ring's particles last 0.5 s
        Assert.False(ring.activeSelf);
        Assert.Equal(1, done);
        _host.StepSeconds(1f);
        Assert.Equal(1, done);
    }
}
