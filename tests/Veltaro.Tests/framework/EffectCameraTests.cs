/*
 * Tests EffectCamera2DPlayer, which draws a particle effect into its own texture and plays it from
 * a pool of copies. Camera() builds a player whose waking measures the effect, fills the pool,
 * makes the texture and registers the name. The tests then play it directly or through the static
 * calls that find a player by name. Results are read from the pool, the log and the headless
 * renderer's counters of draw calls and live render targets. Names and parking positions are
 * shared between players, so leftovers from another test would change the results.
 */
using System.Numerics;
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class EffectCameraTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// Reset before as well as after each test: checks such as the first camera parking at y 1280
    /// hold only when no earlier camera is registered.
    /// </summary>
    public EffectCameraTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    private HeadlessRenderer Renderer => _host.Platform.Headless;

    /// <summary>A camera object with one burst effect under it (start delay 0.2 s, lifetime up to 0.8 s, size 10..20).</summary>
    private static EffectCamera2DPlayer Camera(string name, int poolSize = 1, bool copies = true, Action<EffectCamera2DPlayer>? setup = null)
    {
        // The player wakes when this scope ends and takes its settings then. Set after the return,
        // pool size, scale or texture size would come too late for the pool and texture made at
        // waking.
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("FxCam_" + name);
            var effect = new GameObject("Effect");
            effect.SetParent(go);
            effect.transform.localPosition = new Vector3(5, 6, 7);
            ParticleSystem ps = effect.AddComponent<ParticleSystem>();
            ps.startDelay = 0.2f;
            ps.startLifetime = new FloatRange(0.5f, 0.8f);
            ps.startSize = new FloatRange(10, 20);
            ps.seed = 7;
            EffectCamera2DPlayer p = go.AddComponent<EffectCamera2DPlayer>();
            p.cameraName = name;
            p.playTarget = effect;
            p.poolSize = poolSize;
            p.enableCreateCopyPlay = copies;
            p.textureSize = (128, 64);
            p.defaultScale = 2;
            // Runs last, so a test can override any value above, even clearing playTarget.
            setup?.Invoke(p);
            return p;
        }
    }

    /// <summary>
    /// An active pool object counts as playing; an inactive one is free for reuse.
    /// </summary>
    private static int Playing(EffectCamera2DPlayer p) => p.playTargetPool.Count(g => g.activeSelf);

    [Fact]
    public void Waking_up_hides_the_effect_fills_the_pool_makes_the_texture_and_parks_the_cameras_upwards()
    {
        // Taken as a baseline, so the checks count only the textures this test adds.
        int targetsBefore = Renderer.LiveRenderTargets;
        EffectCamera2DPlayer a = Camera("fx.a", poolSize: 3);
        EffectCamera2DPlayer b = Camera("fx.b");

        // 0.2 + 0.8 = 1.0; the shorter lifetime of 0.5 plays no part.
        Assert.Equal(1f, a.duration, 4); // start delay + longest lifetime
        Assert.Equal(new Vector3(5, 6, 7), a.defLocalPosition);
        Assert.Equal(3, a.playTargetPool.Count);
        Assert.All(a.playTargetPool, g =>
        {
            Assert.False(g.activeSelf);
            Assert.Same(a.gameObject, g.parent);
            // Sizes 10..20 times defaultScale 2 give 20..40. A copy taken from a scaled effect and
            // scaled again would show 40..80.
            Assert.Equal(new FloatRange(20, 40), g.GetComponent<ParticleSystem>()!.startSize); // scaled once, copies included
        });
        Assert.Equal(targetsBefore + 2, Renderer.LiveRenderTargets);
        Assert.Equal((128, 64), (a.targetTexture!.width, a.targetTexture.height));
        Assert.Equal(new Vector2(128, 64), a.size);

        Assert.Same(a, EffectCamera2DPlayer.GetCamera("fx.a"));
        Assert.True(EffectCamera2DPlayer.HasCamera("fx.b"));
        Assert.Null(EffectCamera2DPlayer.GetCamera("fx.none"));
        Assert.Equal(new Vector3(0, 1280, 0), a.position);
        // The second camera is parked 160 above the first, at y 1440, so the two are apart in the
        // world.
        Assert.Equal(new Vector3(0, 1280 + 5 * 32, 0), b.position); // half the view height is 32
        Assert.Equal(b.position, b.transform.position);
    }

    [Fact]
    public void Copies_are_taken_from_the_pool_first_and_the_pool_grows_only_when_all_play()
    {
        EffectCamera2DPlayer p = Camera("fx.pool", poolSize: 2);
        _host.Step();

        p.CreateCopyPlay();
        p.CreateCopyPlay(new Vector3(40, 50, 0));
        Assert.Equal(2, p.playTargetPool.Count);
        Assert.Equal(2, Playing(p));
        Assert.Equal(new Vector3(40, 50, 7), p.playTargetPool[1].transform.localPosition); // z as placed in the scene

        // Both pool objects are playing, so this request has to add a third. It goes through the
        // static overload, which finds the player by name.
        EffectCamera2DPlayer.CreateCopyPlay(new Vector3(1, 2, 0), "fx.pool");
        Assert.Equal(3, p.playTargetPool.Count);
        Assert.Equal(3, Playing(p));
        Assert.Same(p.gameObject, p.playTargetPool[2].parent);

        p.playTargetPool[0].SetActive(false); // a play ended
        // Slot 0 is free, so the pool stays at 3. A world position is taken whole, including z
        // 300, while the local one above kept the effect's own z of 7.
        p.CreateCopyPlay(new Vector3(100, 200, 300), isLocalPosition: false);
        Assert.Equal(3, p.playTargetPool.Count);
        Assert.Equal(new Vector3(100, 200, 300), p.playTargetPool[0].transform.position);
        Assert.Equal(3, Playing(p));

        // Slot 0 is then freed so that the last request has something to reuse. The pool goes from
        // 3 to 2 because the destroyed copy is removed and nothing new is made.
        EngineCore.Destroy(p.playTargetPool[1]); // a copy taken away by someone else is dropped, not reused
        _host.Step();
        p.playTargetPool[0].SetActive(false);
        p.CreateCopyPlay();
        Assert.Equal(2, p.playTargetPool.Count);
        Assert.All(p.playTargetPool, g => Assert.True(g.IsAlive && g.activeSelf));
    }

    [Fact]
    public void Players_that_cannot_play_ignore_requests()
    {
        // Three separate grounds for refusal: the player is locked, copying is switched off, or
        // there is no effect to play.
        EffectCamera2DPlayer locked = Camera("fx.locked", setup: p => p.playable = false);
        EffectCamera2DPlayer noCopies = Camera("fx.single", copies: false);
        EffectCamera2DPlayer empty = Camera("fx.empty", setup: p => p.playTarget = null);

        locked.Play();
        locked.CreateCopyPlay();
        noCopies.CreateCopyPlay();
        empty.Play();
        empty.CreateCopyPlay();
        // An unknown name must pass without an exception.
        EffectCamera2DPlayer.Play("fx.unknown");

        Assert.Equal(0, Playing(locked));
        Assert.Equal(0, Playing(noCopies));
        Assert.Single(noCopies.playTargetPool);
        Assert.Empty(empty.playTargetPool);

        // Switching off copies blocks only CreateCopyPlay; the effect itself still plays, at its
        // original place.
        EffectCamera2DPlayer.Play("fx.single");
        Assert.True(noCopies.playTarget!.activeSelf);
        Assert.Equal(new Vector3(5, 6, 7), noCopies.playTarget.transform.localPosition);
    }

    [Fact]
    public void The_effect_is_drawn_into_the_texture_and_never_on_the_screen()
    {
        EffectCamera2DPlayer p = Camera("fx.draw");
        _host.Step();
        p.Play();
        // The delay is 0.2 s and the shortest lifetime 0.5 s, so at 0.3 s the particles have
        // appeared and none has expired.
        _host.StepSeconds(0.3f); // past the start delay: the burst is alive

        Assert.True(p.playTarget!.GetComponent<ParticleSystem>()!.particleCount > 0);
        Assert.True(Renderer.LastTargetDrawCalls > 0);
        Assert.Equal(Renderer.LastTargetDrawCalls, Renderer.LastFrameDrawCalls); // every draw of the frame went into the texture

        // The effect is still alive here, so zero draws show that it is visible only through its
        // camera.
        p.cam!.enabled = false;
        _host.Step();
        Assert.Equal(0, Renderer.LastFrameDrawCalls);
    }

    [Fact]
    public void Destroying_a_camera_removes_its_entry_and_frees_its_texture()
    {
        int targetsBefore = Renderer.LiveRenderTargets;
        // Both players keep a texture although they share one name, so the counts below fall by
        // one for each destroyed player.
        EffectCamera2DPlayer first = Camera("fx.same");
        EffectCamera2DPlayer second = Camera("fx.same");
        Assert.Same(second, EffectCamera2DPlayer.GetCamera("fx.same")); // the later one replaces the earlier

        EngineCore.Destroy(first.gameObject);
        // Results are read only after a step, which lets the destruction take effect.
        _host.Step();
        Assert.Same(second, EffectCamera2DPlayer.GetCamera("fx.same")); // the replaced one leaves the entry alone
        Assert.Equal(targetsBefore + 1, Renderer.LiveRenderTargets);

        EngineCore.Destroy(second.gameObject);
        _host.Step();
        Assert.Null(EffectCamera2DPlayer.GetCamera("fx.same"));
        Assert.Empty(EffectCamera2DPlayer.GetCameras());
        Assert.Equal(targetsBefore, Renderer.LiveRenderTargets);
        Assert.Null(second.targetTexture);

        EffectCamera2DPlayer next = Camera("fx.next"); // with no cameras left, parking starts again at the bottom
        Assert.Equal(new Vector3(0, 1280, 0), next.position);
    }

    [Fact]
    public void A_camera_without_a_name_warns_and_is_not_registered()
    {
        using var log = new LogCapture();
        Camera("");
        // With an empty name the object is called just "FxCam_", which is how the warning
        // identifies it.
        Assert.Contains("EffectCamera2D: camera name was empty for FxCam_", log.Warnings);
        Assert.Empty(EffectCamera2DPlayer.GetCameras());
    }

    [Fact]
    public void A_bad_texture_size_is_logged_and_the_camera_shows_nothing()
    {
        using var log = new LogCapture();
        int targetsBefore = Renderer.LiveRenderTargets;
        // Width 0 with height 64 appears in the log as 0x64. One bad dimension is enough to leave
        // the player without a texture.
        EffectCamera2DPlayer p = Camera("fx.bad", setup: c => c.textureSize = (0, 64));
        Assert.Contains(log.Errors, e => e.Contains("texture size 0x64"));
        Assert.Null(p.targetTexture);
        Assert.Equal(targetsBefore, Renderer.LiveRenderTargets);
        p.Play();
        // Waits past the start delay, so the zero draws are not merely due to particles that have
        // yet to appear.
        _host.StepSeconds(0.3f);
        Assert.Equal(0, Renderer.LastFrameDrawCalls);
    }

    [Fact]
    public void Slices_give_their_offset_in_picture_pixels_and_scale_their_particles()
    {
        GameObject slice = null!;
        // The setup callback runs before Camera() returns, so slice is assigned by the time it is
        // read below. The slices must be in place before the player wakes, because that is when
        // their particles are scaled.
        EffectCamera2DPlayer p = Camera("fx.slices", setup: c =>
        {
            slice = new GameObject("Star");
            slice.SetParent(c.gameObject);
            slice.transform.localPosition = new Vector3(30, -12, 0);
            slice.AddComponent<ParticleSystem>().startSize = new FloatRange(4, 6);
            c.slices = [new EffectCamera2DPlayer.Slice { slice = slice, name = "star", scale = 3 }, new EffectCamera2DPlayer.Slice { name = "empty" }];
        });

        Assert.True(p.GetLocalPosition("star", out Vector3 at));
        Assert.Equal(new Vector3(30, -12, 0), at);
        // A slice without an object is treated like a missing one, and the position left in the
        // variable by the call above is overwritten with zero.
        Assert.False(p.GetLocalPosition("empty", out at));
        Assert.Equal(Vector3.Zero, at);
        Assert.False(p.GetLocalPosition("missing", out _));
        // A slice uses its own scale: 4..6 times 3 is 12..18. The player's defaultScale of 2 is
        // not applied on top, which would give 24..36.
        Assert.Equal(new FloatRange(12, 18), slice.GetComponent<ParticleSystem>()!.startSize);
    }
}
