/*
 * Checks the UI's effect components: players that run a particle effect through a named camera,
 * images that show such a camera's texture, objects that hide or remove themselves when finished,
 * and a spawner. The tests build a small scene in an EngineCore build scope, and the timed ones
 * step the host's simulated clock to just before and just after a deadline. Camera supplies an
 * effect of 1 s; Fx ties a player to it by reference, EffectImage ties an image to it by name.
 * GameContext is static state, so it is reset before and after each test.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;
using Veltaro.Tests.framework;

namespace Veltaro.Tests.ui;

/// <summary>An effect that overlaps its plays, as the level-up one does.</summary>
public sealed class CopyingFx : SingleEffectPlayer<CopyingFx>
{
    /// <summary>
    /// A replay then switches on another object of the camera's pool, which the first test counts
    /// as two active ones.
    /// </summary>
    protected override bool createCopyPlay => true;
}

/// <summary>An effect that plays itself.</summary>
public sealed class PlainFx : SingleEffectPlayer<PlainFx>
{
    protected override bool createCopyPlay => false;
}

public sealed class EffectPlayerTests : IDisposable
{
    private readonly TestHost _host = new();

    /// <summary>
    /// The field initialiser runs before this body, so the host already exists when the context is
    /// reset. xUnit makes a new instance for each test case, so cases do not share a host.
    /// </summary>
    public EffectPlayerTests() => GameContext.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    /// <summary>A camera with one effect of 1 s (start delay 0.2 s, lifetime up to 0.8 s) and a slice "left" at (-10, 0).</summary>
    private static EffectCamera2DPlayer Camera(string name)
    {
        using (EngineCore.BeginBuild())
        {
            var go = new GameObject("FxCam_" + name);
            var effect = new GameObject("Effect");
            effect.SetParent(go);
            ParticleSystem ps = effect.AddComponent<ParticleSystem>();
            ps.startDelay = 0.2f;
            // The longest lifetime decides the length: 0.2 + 0.8 = 1 s, which the image test
            // expects as its duration. The shorter 0.5 s would give only 0.7 s.
            ps.startLifetime = new FloatRange(0.5f, 0.8f);
            var slice = new GameObject("Left");
            slice.SetParent(go);
            slice.transform.localPosition = new Vector3(-10, 0, 0);
            EffectCamera2DPlayer p = go.AddComponent<EffectCamera2DPlayer>();
            p.cameraName = name;
            p.playTarget = effect;
            p.enableCreateCopyPlay = true;
            p.textureSize = (128, 64);
            p.slices = [new EffectCamera2DPlayer.Slice { name = "left", slice = slice }];
            return p;
        }
    }

    /// <summary>
    /// A null camera is allowed and gives a player without an effect; the name tells apart two
    /// players built in one test.
    /// </summary>
    private static T Fx<T>(EffectCamera2DPlayer? camera, string name = "Fx") where T : SingleEffectPlayer<T>, new()
    {
        using (EngineCore.BeginBuild())
        {
            T fx = new GameObject(name).AddComponent<T>();
            fx.player = camera;
            return fx;
        }
    }

    [Fact]
    public void Replaying_within_the_delay_plays_a_copy_restarts_the_time_and_only_the_last_caller_hears_the_end()
    {
        EffectCamera2DPlayer camera = Camera("fx.levelup");
        CopyingFx fx = Fx<CopyingFx>(camera);
        _host.Step();
        Assert.False(camera.gameObject.activeSelf);

        var heard = new List<string>();
        fx.Play(() => heard.Add("first"), 2f);
        Assert.True(camera.gameObject.activeSelf);
        _host.StepSeconds(1.5f);
        // This comes 1.5 s into the first wait of 2 s. The wait starts over and now ends at 3.5 s.
        fx.Play(() => heard.Add("second"), 2f);
        Assert.Equal(2, camera.playTargetPool.Count(g => g.activeSelf));

        // At 3.4 s the 2 s of the first call are long past, so the empty list shows that its wait
        // was dropped. The next 0.2 s crosses the new end.
        _host.StepSeconds(1.9f);
        Assert.True(camera.gameObject.activeSelf);
        Assert.Empty(heard);
        _host.StepSeconds(0.2f);
        Assert.False(camera.gameObject.activeSelf);
        Assert.False(fx.playStarted);
        // The callback is looked for only after another second, so the test does not tie it to the
        // frame in which the camera goes off.
        _host.StepSeconds(1f);
        Assert.Equal(["second"], heard);
    }

    [Fact]
    public void A_player_without_an_effect_does_nothing_and_never_calls_back()
    {
        PlainFx fx = Fx<PlainFx>(null);
        _host.Step();
        bool called = false;
        fx.Play(() => called = true, 0.1f);
        _host.StepSeconds(0.5f);
        Assert.False(fx.playStarted);
        Assert.False(called);
    }

    [Fact]
    public void A_second_player_of_a_type_removes_itself_and_the_first_keeps_playing()
    {
        EffectCamera2DPlayer camera = Camera("fx.step");
        PlainFx first = Fx<PlainFx>(camera, "First");
        _host.Step();
        bool done = false;
        first.Play(() => done = true, 0.5f);
        PlainFx second = Fx<PlainFx>(Camera("fx.step2"), "Second");
        _host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(first, PlainFx.Instance);
        Assert.True(first.playStarted);
        // 0.6 s passes the 0.5 s asked for, so the callback shows that removing the second player
        // left the first one's wait running.
        _host.StepSeconds(0.6f);
        Assert.True(done);
    }

    /// <summary>
    /// The image knows its camera by name only, so it can be built before the camera exists, as the
    /// missing-camera test does.
    /// </summary>
    private RawImage EffectImage(string camera, bool autoDisable, string slice = "")
    {
        using (EngineCore.BeginBuild())
        {
            Canvas canvas = UiKit.Canvas("Canvas");
            RectTransform rt = UiKit.Box(canvas.gameObject, "EffectImage", new Vector2(10, 10));
            RawImage img = rt.gameObject.AddComponent<RawImage>();
            SetEffectTexture s = rt.gameObject.AddComponent<SetEffectTexture>();
            s.effectCamera2D = camera;
            s.autoDisable = autoDisable;
            s.sliceName = slice;
            return img;
        }
    }

    [Fact]
    public void An_auto_disabled_effect_image_shows_only_from_enabling_to_the_end_of_the_cameras_play()
    {
        EffectCamera2DPlayer camera = Camera("fx.bomb");
        RawImage img = EffectImage("fx.bomb", autoDisable: true, slice: "left");
        _host.Step();
        SetEffectTexture s = img.GetComponent<SetEffectTexture>()!;
        Assert.False(img.enabled);
        Assert.Equal(camera.targetTexture!.Texture, img.texture);
        Assert.Equal(new Vector2(128, 64), img.rectTransform.sizeDelta);
        Assert.Equal(1f, s.duration, 3);
        // The expected offset is read from the camera and not written out as (-10, 0), so the
        // image is held to the camera's own answer.
        Assert.True(camera.GetLocalPosition("left", out Vector3 offset));
        Assert.Equal(offset, img.transform.localPosition);

        s.SetTextureEnabled();
        Assert.True(img.enabled);
        _host.StepSeconds(0.6f);
        s.SetTextureEnabled(); // restarts the time
        // This is 1.5 s after the first enabling but 0.9 s after the second, so the image is still
        // on only because the time restarted. The next 0.2 s makes it 1.1 s, past the duration of
        // 1 s.
        _host.StepSeconds(0.9f);
        Assert.True(img.enabled);
        _host.StepSeconds(0.2f);
        Assert.False(img.enabled);
    }

    [Fact]
    public void A_missing_camera_is_warned_about_and_looked_up_again_on_the_next_enable()
    {
        using var log = new LogCapture();
        RawImage img = EffectImage("fx.late", autoDisable: false);
        _host.Step();
        SetEffectTexture s = img.GetComponent<SetEffectTexture>()!;
        Assert.Contains("SetEffectTexture: EffectImage camera fx.late not found", log.Warnings);
        Assert.False(s.m_HasTexture);
        s.SetTextureEnabled();
        Assert.False(img.texture.IsValid);

        EffectCamera2DPlayer camera = Camera("fx.late");
        img.gameObject.SetActive(false);
        // No frame is stepped before the asserts, so the lookup has to happen within this call.
        img.gameObject.SetActive(true);
        Assert.True(s.m_HasTexture);
        Assert.Equal(camera.targetTexture!.Texture, img.texture);
        Assert.True(img.enabled);
    }

    /// <summary>
    /// The last value is the time by which the object must be gone, checked from 0.1 s before it to
    /// 0.05 s after. Without a particle system it is 0.25 s; with one it is the longest particle
    /// run, 0.2 + 0.8 = 1 s. In the DelaySeconds row the delay of 0.5 s decides although particles
    /// are present.
    /// </summary>
    [Theory]
    [InlineData(DisableAfterComplete.CompleteType.ParticleSystemComplete, false, 0f, false, 0.25f)]
    [InlineData(DisableAfterComplete.CompleteType.ParticleSystemComplete, true, 0f, false, 1f)]
    [InlineData(DisableAfterComplete.CompleteType.DelaySeconds, true, 0.5f, true, 0.5f)]
    public void Finished_effect_objects_hide_or_remove_themselves_after_their_wait(
        DisableAfterComplete.CompleteType type, bool particles, float delay, bool destroy, float wait)
    {
        GameObject go;
        using (EngineCore.BeginBuild())
        {
            go = new GameObject("Sparkle");
            if (particles)
            {
                ParticleSystem ps = go.AddComponent<ParticleSystem>();
                ps.startDelay = 0.2f;
                ps.startLifetime = new FloatRange(0.5f, 0.8f);
            }
            DisableAfterComplete d = go.AddComponent<DisableAfterComplete>();
            (d.completeType, d.delay, d.destroyGameobject) = (type, delay, destroy);
        }
        // A destroyed object cannot be enabled again, so its row gets one round and the hiding
        // rows get two.
        for (int round = 0; round < (destroy ? 1 : 2); round++)
        {
            _host.StepSeconds(wait - 0.1f);
            Assert.True(go.IsAlive && go.activeSelf);
            _host.StepSeconds(0.15f);
            Assert.Equal(destroy, !go.IsAlive);
            if (!destroy)
            {
                Assert.False(go.activeSelf);
                go.SetActive(true); // every enable finishes it again
            }
        }
    }

    [Fact]
    public void A_render_texture_image_shows_a_registered_live_camera_and_ignores_missing_ones()
    {
        GameObject holder;
        CameraNameId camera;
        RawImage img, other;
        using (EngineCore.BeginBuild())
        {
            holder = new GameObject("RageCam");
            camera = holder.AddComponent<CameraNameId>();
            camera.cameraId = "cam.rage";
            camera.targetTexture = new RenderTexture(32, 32);
            Canvas canvas = UiKit.Canvas("Canvas");
            img = UiKit.Box(canvas.gameObject, "Rage", new Vector2(32, 32)).gameObject.AddComponent<RawImage>();
            img.gameObject.AddComponent<SetRenderTexture>().cameraId = "cam.rage";
            other = UiKit.Box(canvas.gameObject, "None", new Vector2(32, 32)).gameObject.AddComponent<RawImage>();
            other.gameObject.AddComponent<SetRenderTexture>().cameraId = "cam.none";
        }
        _host.Step();
        Assert.Equal(camera.targetTexture.Texture, img.texture);
        Assert.False(other.texture.IsValid);

        // Cleared by hand, so the last assert fails only if Refresh puts back a texture from the
        // destroyed camera.
        img.texture = default;
        EngineCore.Destroy(holder);
        _host.Step();
        img.GetComponent<SetRenderTexture>()!.Refresh();
        Assert.False(img.texture.IsValid);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_spawner_clones_its_template_under_the_container_in_the_asked_state(bool active)
    {
        Spawner spawner;
        GameObject box;
        using (EngineCore.BeginBuild())
        {
            box = new GameObject("Box");
            var template = new GameObject("Coin");
            // The template is inactive, so in the true case the copy's state must come from the
            // argument and not from the template.
            template.SetActive(false);
            spawner = new GameObject("Spawner").AddComponent<Spawner>();
            spawner.prefab = template;
            spawner.container = box.transform;
        }
        GameObject? copy = spawner.Spawn(active);
        Assert.NotNull(copy);
        Assert.Same(box, copy.parent);
        Assert.Equal(active, copy.activeSelf);
    }
}
