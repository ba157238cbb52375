/*
 * Tests the game manager's camera stack, where only the top camera is enabled. PushCamera and
 * PopCamera are driven directly in a small scene, then the boot camera is tried, and last the full
 * game is started to see its per-frame check drop a destroyed camera. The camera registry and the
 * manager instance are static, so they are cleared around the tests.
 */
using Veltaro.Engine;

namespace Veltaro.Tests.framework;

public sealed class GameManagerCameraTests : IDisposable
{
    public GameManagerCameraTests() => EffectCamera2DPlayer.ResetAll();

    public void Dispose()
    {
        EffectCamera2DPlayer.ResetAll();
        GameManager.ResetInstance();
    }

    /// <summary>
    /// No effect is assigned, since the tests need only the player's cam, which is there once the
    /// build scope has ended.
    /// </summary>
    private static EffectCamera2DPlayer Camera(string name)
    {
        using (EngineCore.BeginBuild())
        {
            EffectCamera2DPlayer p = new GameObject("FxCam_" + name).AddComponent<EffectCamera2DPlayer>();
            p.cameraName = name;
            p.textureSize = (32, 32);
            return p;
        }
    }

    private static List<string> Listen(GameManager m, Dictionary<EffectCamera, string> names)
    {
        var heard = new List<string>();
        // Logs each switch as a name with + or -, so the order can be checked and not just the
        // final state. A camera missing from names throws, which fails the test.
        m.SetCameraEvent = (c, on) => heard.Add(names[c] + (on ? "+" : "-"));
        return heard;
    }

    [Fact]
    public void Pushing_turns_the_old_top_off_and_the_new_one_on_and_popping_turns_the_one_under_it_back_on()
    {
        using var scene = new GameManagerScene();
        scene.Host.Step();
        EffectCamera a = Camera("a").cam!, b = Camera("b").cam!;
        var heard = Listen(scene.Manager, new() { [a] = "a", [b] = "b" });

        scene.Manager.PushCamera(a);
        scene.Manager.PushCamera(b);
        Assert.Equal([a, b], scene.Manager.CameraStack);
        Assert.Equal((false, true), (a.enabled, b.enabled));

        scene.Manager.PopCamera(b);
        Assert.Equal([a], scene.Manager.CameraStack);
        Assert.Equal((true, false), (a.enabled, b.enabled));
        scene.Manager.PopCamera(a);
        Assert.Empty(scene.Manager.CameraStack);
        Assert.False(a.enabled);
        scene.Manager.PopCamera(null); // an empty stack: nothing happens
        // The old camera goes off before the new one comes on, in both directions: "a-" before
        // "b+" on the push, "b-" before "a+" on the pop. The last pop has nothing beneath it and
        // gives only "a-".
        Assert.Equal(["a+", "a-", "b+", "b-", "a+", "a-"], heard);
    }

    [Fact]
    public void The_boot_camera_is_pushed_when_the_manager_sets_up_and_none_configured_pushes_nothing()
    {
        using (var plain = new GameManagerScene())
        {
            plain.Host.Step();
            Assert.Empty(plain.Manager.CameraStack);
        }
        // Forgets the first scene's manager before a second one is built.
        GameManager.ResetInstance();
        using var host = new TestHost();
        EffectCamera boot = Camera("boot").cam!;
        // Switched off first, so finding it enabled later proves that the push did it.
        boot.enabled = false;
        GameManager manager;
        using (EngineCore.BeginBuild())
        {
            manager = new GameObject("GameManager").AddComponent<GameManager>();
            // Must be assigned inside the scope, because the manager sets up and pushes it when
            // the scope ends.
            manager.bootCamera = boot;
        }
        Assert.Equal([boot], manager.CameraStack);
        Assert.True(boot.enabled);
    }

    [Fact]
    public void In_the_running_game_a_destroyed_top_camera_is_popped_the_next_frame_and_the_one_under_it_renders_again()
    {
        using var host = new TestHost();
        GameContext.Reset(new GameContext { Clock = new ManualClock() });
        try
        {
            GameScenes.Start();
            // Arguments are evaluated left to right, so BootError is read after the stepping and
            // holds whatever start-up left there.
            Assert.True(host.StepUntil(() => Game.isLoaded, 900), "start-up did not finish: " + Game.BootError);
            GameManager manager = GameManager.Instance!;
            EffectCamera2DPlayer under = Camera("under"), over = Camera("over");
            manager.PushCamera(under.cam!);
            manager.PushCamera(over.cam!);
            // Destroyed without a PopCamera call, so only the running game's own check can take it
            // off the stack.
            EngineCore.Destroy(over.gameObject);
            host.Step(2);
            // Comparing the whole stack also shows that start-up left no camera of its own below.
            Assert.Equal([under.cam!], manager.CameraStack);
            Assert.True(under.cam!.enabled);

            // the last camera is never dropped by the frame's check: something must stay on the stack
            EngineCore.Destroy(under.gameObject);
            host.Step(2);
            Assert.Single(manager.CameraStack);
        }
        finally
        {
            // In a finally block, so a failed assertion cannot leave the static factory set for
            // later tests.
            Country.ManagerFactory = null;
        }
    }
}
