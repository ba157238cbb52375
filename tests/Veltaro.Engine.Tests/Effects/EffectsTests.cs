/*
 * Runs particle systems and render textures on the headless renderer and checks particle counts,
 * lifetimes and draw calls. Emitter builds a system with a fixed seed, and the tests then step the
 * host at 1/60 s a frame, or call Simulate and Draw directly to measure allocation. Dot stands in
 * the scene trees of the render texture tests, where its counter shows which objects a render
 * reached. Trees and emitters are set up inside a BeginBuild scope, before any frame runs.
 */
using System.Numerics;

namespace Veltaro.Engine.Tests.Effects;

/// <summary>A drawable that counts its draws, standing in for a widget.</summary>
internal sealed class Dot : Component, IDrawable
{
    public int Draws;
    public int SortOrder => 0;
    public bool DrawsChildren => false;

    public void Draw(IRenderer renderer)
    {
        Draws++;
        // Exactly one renderer call per draw, so a target's draw call count equals the number of
        // dots drawn into it.
        renderer.FillCircle(Vector2.Zero, 4, Color.White);
    }
}

public class EffectsTests
{
    private static ParticleSystem Emitter(TestHost host, Action<ParticleSystem> setup)
    {
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("Sparks");
            var ps = go.AddComponent<ParticleSystem>();
            // The fixed seed gives the same random lives on every run; it is set before setup,
            // which may replace it.
            ps.seed = 1234;
            setup(ps);
            return ps;
        }
    }

    /// <summary>
    /// The first row lasts 1 s, the particles' life, as it is longer than the 0.5 s of emission.
    /// The second lasts 0.25 + 1 = 1.25 s, although its burst is gone after 0.55 s.
    /// </summary>
    public static TheoryData<float, float, float, float, int, float> Timings => new()
    {
        // delay, duration, min life, max life, burst, rate
        { 0f, 0.5f, 1f, 1f, 20, 0f },      // burst only: the lives outlast the emission
        { 0.25f, 1f, 0.3f, 0.3f, 5, 0f },  // emission outlasts the lives
        { 0f, 0.5f, 0.2f, 0.6f, 0, 40f },  // steady emission: the last particle lives on after the end
        { 0.5f, 0.4f, 0.25f, 0.25f, 8, 30f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void Total_duration_is_when_the_last_particle_is_gone(float delay, float duration, float lifeMin, float lifeMax, int burst, float rate)
    {
        using var host = new TestHost();
        ParticleSystem ps = Emitter(host, p =>
        {
            p.startDelay = delay;
            p.duration = duration;
            p.startLifetime = new FloatRange(lifeMin, lifeMax);
            p.burstCount = burst;
            p.emissionRate = rate;
        });
        Assert.True(ps.IsAlive());
        int frames = 0;
        // The cap of 600 frames (10 s) turns a system that never ends into a failed assertion
        // instead of a hang.
        while (ps.IsAlive() && frames < 600)
        {
            host.Step();
            frames++;
        }
        float lived = frames / 60f;
        // Life is counted in whole frames, so it may differ from the total by one frame; 1e-4
        // covers float rounding.
        Assert.True(lived <= ps.TotalDuration + 1 / 60f + 1e-4f, $"alive {lived}s, total {ps.TotalDuration}s");
        // With random lives the last particle may die before the longest possible life is over, so
        // the lower bound holds only when both limits are equal.
        if (lifeMin == lifeMax)
            Assert.True(lived >= ps.TotalDuration - 1 / 60f - 1e-4f, $"alive {lived}s, total {ps.TotalDuration}s");
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Looping_system_never_ends_and_keeps_bursting()
    {
        using var host = new TestHost();
        ParticleSystem ps = Emitter(host, p =>
        {
            p.looping = true;
            p.duration = 0.5f;
            p.startLifetime = 0.2f;
            p.burstCount = 6;
        });
        Assert.Equal(float.PositiveInfinity, ps.TotalDuration);
        host.Step(1);
        Assert.Equal(6, ps.particleCount);
        host.Step(20); // 0.35 s: the first burst died
        Assert.Equal(0, ps.particleCount);
        host.Step(10); // past 0.5 s: burst again
        // 31 frames are 0.517 s: the second burst came at 0.5 s and is still within its 0.2 s
        // life.
        Assert.Equal(6, ps.particleCount);
        Assert.True(ps.IsAlive());
        ps.Stop();
        // Half a second is more than the 0.2 s that particles alive at the stop can still last.
        host.Step(30);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Particles_move_fall_and_fade_then_are_drawn_one_call_each()
    {
        using var host = new TestHost();
        ParticleSystem ps = Emitter(host, p =>
        {
            p.burstCount = 12;
            p.duration = 0.1f;
            p.startLifetime = 1f;
            p.startSpeed = 0;
            p.gravity = new Vector2(0, -100);
            p.colorOverLifetime = Gradient.FadeOut(Color.White);
            p.transform.localPosition = new Vector3(360, 640, 0);
        });
        host.Step(30);
        // At 0.5 s the 0.1 s of emission is long over, but the particles are only halfway through
        // their 1 s life.
        Assert.Equal(12, ps.particleCount);
        // Drawn last frame: one disc per particle, through the renderer.
        Assert.Equal(12, host.Platform.Headless.LastFrameDrawCalls);
        // 70 frames in all are 1.17 s, past the life of the whole burst.
        host.Step(40);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(0, host.Platform.Headless.LastFrameDrawCalls);
    }

    [Fact]
    public void Gradient_blends_between_its_keys()
    {
        // The keys are given out of order, so the gradient has to order them by time itself. Times
        // outside 0 to 1 take the nearest end key, and 0.75 lies halfway from red to black: 255 /
        // 2 is 127.5, rounded to 128, or 80 in hex.
        var g = new Gradient((1, Color.Black), (0, Color.White), (0.5f, Color.Hex("#FF0000")));
        Assert.Equal(Color.White, g.Evaluate(-1));
        Assert.Equal(Color.Hex("#FF0000"), g.Evaluate(0.5f));
        Assert.Equal(Color.Hex("#800000"), g.Evaluate(0.75f));
        Assert.Equal(Color.Black, g.Evaluate(2));
    }

    [Fact]
    public void Simulating_particles_allocates_nothing()
    {
        using var host = new TestHost();
        ParticleSystem ps = Emitter(host, p =>
        {
            p.looping = true;
            p.emissionRate = 200;
            p.burstCount = 50;
            // The cap bounds the pool, so its growth comes to an end.
            p.maxParticles = 300;
            p.colorOverLifetime = Gradient.FadeInOut(Color.White);
        });
        host.Step(2);
        // the same two seconds played once first: the pool and the renderer's buffers grow to the full count there,
        // however much an earlier test on this thread had grown them
        for (int i = 0; i < 120; i++)
        {
            ps.Simulate(1 / 60f);
            ps.Draw(host.Platform.Renderer);
        }
        // Counts this thread's allocations only, so work on other threads does not disturb it.
        // Nothing but the measured calls may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            ps.Simulate(1 / 60f);
            ps.Draw(host.Platform.Renderer);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the measured loop had particles to move and draw, since an empty system would
        // allocate nothing either.
        Assert.True(ps.particleCount > 100);
    }

    [Fact]
    public void Render_texture_draws_a_subtree_even_when_its_root_is_hidden()
    {
        using var host = new TestHost();
        GameObject root;
        Dot top, shown, hidden;
        using (EngineCore.BeginBuild())
        {
            root = new GameObject("Offscreen");
            top = root.AddComponent<Dot>();
            var a = new GameObject("A");
            a.SetParent(root);
            shown = a.AddComponent<Dot>();
            var b = new GameObject("B");
            b.SetParent(root);
            hidden = b.AddComponent<Dot>();
            // B is switched off itself, whereas A is hidden only through its root; the render
            // below must tell these apart.
            b.SetActive(false);
        }
        root.SetActive(false);
        host.Step(1);
        Assert.Equal(0, top.Draws); // the frame does not draw the hidden tree

        HeadlessRenderer r = host.Platform.Headless;
        using (var rt = new RenderTexture(64, 32))
        {
            Assert.Equal(1, r.LiveRenderTargets);
            rt.Render(root, Color.Clear);
            // The root's own inactive state is passed over, but an inactive object below it is
            // still left out.
            Assert.Equal((1, 1, 0), (top.Draws, shown.Draws, hidden.Draws));
            Assert.Equal(2, r.LastTargetDrawCalls);
            // Render has to close its target again, or later drawing would go on into the texture.
            Assert.False(r.ActiveRenderTarget.IsValid);
            TextureHandle tex = rt.Texture;
            Assert.True(tex.IsValid);
            Assert.Equal((64, 32), (tex.Width, tex.Height));
        }
        // Leaving the using block frees the target on the renderer.
        Assert.Equal(0, r.LiveRenderTargets);
    }

    [Fact]
    public void Rendering_the_children_leaves_out_the_parents_own_drawables()
    {
        using var host = new TestHost();
        Dot own, child, grandchild, hidden;
        GameObject parent;
        using (EngineCore.BeginBuild())
        {
            parent = new GameObject("Camera");
            own = parent.AddComponent<Dot>();
            var a = new GameObject("A");
            a.SetParent(parent);
            child = a.AddComponent<Dot>();
            var b = new GameObject("B");
            b.SetParent(a);
            grandchild = b.AddComponent<Dot>();
            var c = new GameObject("C");
            c.SetParent(parent);
            hidden = c.AddComponent<Dot>();
            c.SetActive(false);
        }
        host.Step(1);
        // The frame just stepped drew the visible dots, so the counts are cleared to leave only
        // what RenderChildren adds.
        own.Draws = child.Draws = grandchild.Draws = 0;

        using var rt = new RenderTexture(16, 16);
        rt.RenderChildren(parent, Color.Clear, new RectF(-8, -8, 16, 16));
        // The walk goes below the direct children, so the grandchild is drawn, while the inactive
        // C is skipped.
        Assert.Equal((0, 1, 1, 0), (own.Draws, child.Draws, grandchild.Draws, hidden.Draws));
        Assert.Equal(2, host.Platform.Headless.LastTargetDrawCalls);
    }

    [Fact]
    public void Render_targets_do_not_nest()
    {
        using var host = new TestHost();
        IRenderer r = host.Platform.Renderer;
        RenderTargetHandle a = r.CreateRenderTarget(8, 8), b = r.CreateRenderTarget(8, 8);
        r.BeginRenderTarget(a, Color.Clear);
        Assert.Throws<InvalidOperationException>(() => r.BeginRenderTarget(b));
        // The refused begin must leave the first target open: this end closes it, and only then
        // can the second begin.
        r.EndRenderTarget();
        r.BeginRenderTarget(b);
        r.EndRenderTarget();
        r.DeleteRenderTarget(a);
        r.DeleteRenderTarget(b);
        // Asking for a deleted target's texture gives an invalid handle and does not throw.
        Assert.False(r.GetRenderTargetTexture(a).IsValid);
    }
}
