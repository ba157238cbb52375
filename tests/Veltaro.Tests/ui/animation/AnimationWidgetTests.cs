/*
 * Tests small UI animations, mostly by moving their time by hand instead of waiting. Advance takes
 * elapsed seconds, while the Step of an animation takes an absolute time, so the tests add an
 * offset to startTime. Steps of the host are used where the engine has to act: starting a
 * component, running a shown animation to its end, destroying an object or driving the vehicle.
 */
using System.Numerics;
using Veltaro.Engine;
using Veltaro.Engine.UI;
using Veltaro.UI.Components;

namespace Veltaro.Tests.ui.animation;

/// <summary>The small self-running animations: frame player, pulse, spin-in, burst, traffic light and vehicle.</summary>
public sealed class AnimationWidgetTests : IDisposable
{
    private readonly TestHost _host;

    public AnimationWidgetTests()
    {
        // The context is reset before the host is created, so the host starts on a clean one;
        // Dispose takes them down in reverse order.
        GameContext.Reset();
        _host = new TestHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameContext.Reset();
    }

    [Fact]
    public void AFramePlayerAt30_SwitchesOnTheFirstFrame_ThenEverySecondFrameAt60Hz()
    {
        GameObject go = UiObject.Create("Player");
        Image image = go.AddComponent<Image>();
        SimpleImagePlayer player = go.AddComponent<SimpleImagePlayer>();
        player.nativeSize = false;
        player.sprites = [SpriteLibrary.Shared.Get("star"), SpriteLibrary.Shared.Get("coin"), SpriteLibrary.Shared.Get("lock")];
        var switched = new List<int>();
        // At 30 pictures a second one lasts two frames of 1/60 s, so 12 frames give six switches.
        // Over three sprites that is two full rounds, ending on the last sprite.
        for (int frame = 0; frame < 12; frame++)
        {
            if (player.Advance(1f / 60))
                switched.Add(frame);
        }
        Assert.Equal([0, 2, 4, 6, 8, 10], switched);
        Assert.Equal(player.sprites[2], image.sprite);

        player.SetAnimEnable(false);
        // A whole second would be long overdue for a switch, so false shows that the player is
        // stopped and not merely waiting.
        Assert.False(player.Advance(1f));
    }

    [Fact]
    public void APulse_SwellsAQuarterWayAtHalfTime_IgnoresAPressMeanwhile_AndADisableRestoresTheRestScale()
    {
        GameObject go = UiObject.Create("Pulse");
        ScaleAnimation pulse = go.AddComponent<ScaleAnimation>();
        pulse.goalScale = new Vector3(3, 3, 1);
        pulse.factor = 1;
        _host.Step();
        pulse.Play();
        // Kept to show that the second Play does not restart a running pulse, which would move
        // startTime.
        double start = pulse.startTime;
        pulse.Step(start + 0.5);
        Assert.Equal(1.5f, go.transform.localScale.X, 3); // 1 + 0.25 × (3 − 1)
        pulse.Play();
        Assert.Equal(start, pulse.startTime);
        // The scale is 1.5 at this moment. Disabling must put it back at once, as no host step
        // follows before the checks.
        go.SetActive(false);
        Assert.False(pulse.isPlay);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void ASpinIn_PlaysOnEveryShow_AndEndsAtFullSize()
    {
        GameObject go = UiObject.Create("Card");
        StartPanelAnimation spin = go.AddComponent<StartPanelAnimation>();
        _host.Step();
        Assert.True(spin.isPlay);
        // The animation is half way at 0.1 s, as checked below, so it lasts 0.2 s and 20 steps
        // must cover it.
        _host.Step(20);
        Assert.False(spin.isPlay);
        // Compared exactly: the last step has to set the final scale and rotation, not just come
        // close to them.
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.Equal(0, go.transform.localRotationZ);
        go.SetActive(false);
        // Hiding shrinks the card to nothing, so the next show begins from zero and not from full
        // size.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        go.SetActive(true);
        Assert.True(spin.isPlay);
        spin.Step(spin.startTime + 0.1); // half way: half the size, half a turn
        Assert.Equal(0.5f, go.transform.localScale.X, 3);
        Assert.Equal(180f, go.transform.localRotationZ, 1);
        _host.Step(20);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void ABurstOfNone_StillMakesOneParticle_AndFinishesOnce()
    {
        GameObject root = UiObject.Create("Burst");
        GameObject particle = UiObject.Create("Spark", root);
        // The prefab is an inactive child that serves only as the pattern; the burst's own copies
        // are counted in particles.
        particle.SetActive(false);
        WeiButEffect burst = root.AddComponent<WeiButEffect>();
        burst.amount = 0;
        burst.prefab = particle.transform;
        int finished = 0;
        burst.onFinish = () => finished++;
        _host.Step();
        burst.Play();
        Assert.Single(burst.particles);
        // factor is the length of the burst in seconds, so this is its middle and the particle
        // must have left the centre. Twice the factor, below, is safely past the end.
        burst.Step(burst.startTime + burst.factor * 0.5);
        Assert.NotEqual(Vector3.Zero, burst.particles[0].localPosition);
        burst.Step(burst.startTime + burst.factor * 2);
        // The burst has already finished by itself; a further call must not run the callback
        // again.
        burst.OnFinish();
        _host.Step();
        Assert.Equal(1, finished);
        // A played burst destroys its own object, which shows after the next host step.
        Assert.False(root.IsAlive);
    }

    [Fact]
    public void ABurstTemplate_NeverPlayed_SurvivesBeingHidden()
    {
        GameObject root = UiObject.Create("Template");
        root.AddComponent<WeiButEffect>();
        _host.Step();
        // Hiding must not count as the end of a burst that never ran, or a template kept for
        // copying would be destroyed.
        root.SetActive(false);
        _host.Step();
        Assert.True(root.IsAlive);
    }

    [Fact]
    public void TheLight_CyclesStopEastWestStopNorthSouth()
    {
        GameObject go = UiObject.Create("Crossroads");
        Crossroads light = go.AddComponent<Crossroads>();
        _host.Step();
        var seen = new List<PassageStaus> { light.status };
        // Stop lasts 3 seconds and each open phase 10. Both open phases are followed by Stop, so
        // the light must remember which way was open last to pick the next one.
        foreach (float s in new[] { 3f, 10f, 3f, 10f })
        {
            light.Advance(s);
            seen.Add(light.status);
        }
        Assert.Equal([PassageStaus.Stop, PassageStaus.EastWest, PassageStaus.Stop, PassageStaus.NorthSouth, PassageStaus.Stop], seen);
        Assert.False(light.IsPassable(DrivingDirectionType.EastWest));
        light.SetStatus(PassageStaus.NorthSouth);
        Assert.True(light.IsPassable(DrivingDirectionType.NorthSouth));
        Assert.False(light.IsPassable(DrivingDirectionType.EastWest));
    }

    [Fact]
    public void AVehicleAtRed_StopsWhereItStands_AndDrivesOnFromThereWhenItsWayTurnsGreen()
    {
        Canvas canvas = UiKit.Canvas("Canvas");
        RectTransform from = UiKit.Box(canvas.gameObject, "From", new Vector2(2, 2), new Vector2(-300, 0));
        RectTransform to = UiKit.Box(canvas.gameObject, "To", new Vector2(2, 2), new Vector2(300, 0));
        RectTransform cross = UiKit.Box(canvas.gameObject, "Crossroads", new Vector2(60, 60), new Vector2(0, 0));
        cross.gameObject.tag = Crossroads.Tag;
        Crossroads light = cross.gameObject.AddComponent<Crossroads>();
        // yellowSeconds is the length of the Stop phase.
        light.yellowSeconds = 1000; // held at Stop until the test turns it
        RectTransform car = UiKit.Box(canvas.gameObject, "Car", new Vector2(20, 10));
        SimpleMovement move = car.gameObject.AddComponent<SimpleMovement>();
        move.fromPoint = from;
        move.targetPoint = to;
        move.pauseSeconds = 0;
        move.speed = 20; // 0.02 of the run a frame
        move.direction = DrivingDirectionType.EastWest;
        // At 0.02 a frame 60 frames make 1.2 runs, so without the red light the car would already
        // have covered the whole way.
        _host.Step(60);
        Assert.True(move.isStopped, "the vehicle drove through the red light");
        float stoppedAt = move.t;
        Vector3 stood = car.position;
        _host.Step(30);
        // Exact equality over 30 more frames: a waiting vehicle may not creep, neither in its
        // progress nor on screen.
        Assert.Equal(stoppedAt, move.t);
        Assert.Equal(stood, car.position);
        // With centred boxes the crossing begins at x = −30 and the car's nose is 10 ahead of its
        // centre, so they meet at −40. That is 260 of 600 units, about 0.43 of the run.
        Assert.InRange(stoppedAt, 0.3f, 0.5f);

        light.SetStatus(PassageStaus.EastWest);
        _host.Step(2);
        Assert.False(move.isStopped);
        // Two frames add at most 0.04. A restart from the beginning would fall below stoppedAt,
        // and a jump that made up for the waiting time would pass the upper bound.
        Assert.True(move.t > stoppedAt && move.t < stoppedAt + 0.1f, "it did not go on from where it stood");
    }
}
