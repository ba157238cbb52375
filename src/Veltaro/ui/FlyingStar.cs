namespace Veltaro.UI.Components;

/// <summary>
/// Flies one star along a <see cref="FlyingConfig"/> path on an effect camera when a building gains a star, then
/// plays the arrival ring and calls back once the ring's particles are done. A flight asked for while one runs is
/// ignored.
/// </summary>
public sealed class FlyingStar : Singleton<FlyingStar>
{
    public Transform? flyStar;
    public GameObject? ring;
    public FlyingConfig? config;
    public Action? callback;
    public EffectCamera2DPlayer? camera2d;
    public FlyingConfig? flyingConfig;
    public bool isFlyable;
    public bool isFlying;
    public bool isRelative;
    public float timer;
    public float z;

    protected override void GameSetup()
    {
        base.GameSetup();
        camera2d = GetComponent<EffectCamera2DPlayer>();
        isFlyable = flyStar != null && config != null;
        flyingConfig = config;
        if (flyStar != null)
            z = flyStar.localPosition.Z;
    }

    /// <summary>Flies the star along <paramref name="config"/> (or the default path), its end moved by <paramref name="offsetX"/>.</summary>
    public void Fly(FlyingConfig? config, Vector3 offsetX, Action? onExplosionEffectFinished)
    {
        if (!isFlyable || isFlying)
            return;
        if (config != null)
            flyingConfig = config;
        FlyingConfig path = flyingConfig!;
        Vector3 offset = Vector3.Zero;
        if (path.alignToLeftBottom && camera2d != null && camera2d.IsAlive)
            offset = new Vector3(200 - camera2d.size.X / 2, 200 - camera2d.size.Y / 2, 0);
        callback = onExplosionEffectFinished;
        path.Init(z, offset, offsetX);
        flyStar!.gameObject.SetActive(false);
        flyStar.localPosition = path.p0;
        isFlying = true;
        timer = 0;
    }

    protected override void Update()
    {
        if (!isFlying || flyStar == null || !flyStar.IsAlive)
            return;
        if (!flyStar.gameObject.activeSelf)
        {
            flyStar.gameObject.SetActive(true);
            return;
        }
        FlyingConfig path = flyingConfig!;
        timer += Time.deltaTime;
        if (path.duration > 0 && timer <= path.duration)
        {
            flyStar.localPosition = path.Get(timer / path.duration);
            return;
        }
        isFlying = false;
        flyingConfig = config;
        timer = 0;
        float wait = SceneObjectExtensions.GetParticleSystemsDuration(ring, EffectCamera2DPlayer.DefaultDuration, true);
        if (ring != null && ring.IsAlive)
        {
            ring.transform.position = flyStar.position;
            flyStar.gameObject.SetActive(false);
            ring.SetActive(false);
            ring.SetActive(true); // restarts its particles
        }
        else
        {
            flyStar.gameObject.SetActive(false);
        }
        Invoke(ArrivalFinished, wait);
    }

    private void ArrivalFinished()
    {
        if (ring != null && ring.IsAlive)
            ring.SetActive(false);
        OneShot.Run(ref callback, "FlyingStar");
    }
}
