namespace Veltaro.Buildings.Components;

/// <summary>
/// The level-up and level-step bursts: each an effect camera with its particles, parked off screen, and a picture
/// of the camera on a canvas over the dialogs, moved over the plot or dialog that levelled up before each play.
/// </summary>
public static class LevelEffects
{
    /// <summary>Name of the level-up burst's effect camera.</summary>
    public const string UplevelCamera = "UplevelEffect";

    /// <summary>Name of the level-step burst's effect camera.</summary>
    public const string UpstepCamera = "UpstepEffect";

    private const int TextureSide = 320;

    /// <summary>Gold sparks and stars thrown up and falling back: the level-up.</summary>
    public static UplevelEffect BuildUplevel()
    {
        UplevelEffect fx = Build<UplevelEffect>("UplevelEffect", UplevelCamera, burst =>
        {
            Sparks(burst, "Sparks", Palette.Gold, count: 16, speed: (260, 420), size: (6, 12), life: (0.5f, 0.9f));
            ParticleSystem stars = Sparks(burst, "Stars", Color.White, count: 6, speed: (200, 320), size: (20, 30), life: (0.6f, 1f));
            stars.sprite = SpriteLibrary.Shared.Get("star");
            stars.angularVelocity = new FloatRange(-240, 240);
        });
        return fx;
    }

    /// <summary>A wide ring of orange and gold sparks: a level step (milestone) reached.</summary>
    public static UpstepEffect BuildUpstep()
    {
        UpstepEffect fx = Build<UpstepEffect>("UpstepEffect", UpstepCamera, burst =>
        {
            ParticleSystem ring = Sparks(burst, "Ring", Palette.Primary, count: 36, speed: (300, 340), size: (12, 16), life: (0.45f, 0.6f));
            ring.gravity = Vector2.Zero;
            ring.drag = 2.5f;
            ParticleSystem glitter = Sparks(burst, "Glitter", Palette.Gold, count: 18, speed: (80, 200), size: (8, 14), life: (0.5f, 0.8f));
            glitter.gravity = new Vector2(0, 120);
        });
        return fx;
    }

    private static T Build<T>(string name, string cameraName, Action<GameObject> particles) where T : SingleEffectPlayer<T>, new()
    {
        T fx;
        using (EngineCore.BeginBuild())
        {
            // the picture: over every dialog, ignoring the pointer
            fx = UiKit.CanvasRoot<T>(name, null, DialogOrder.Effects, out Canvas canvas);
            ScreenLayer.Tag(canvas);
            RectTransform pictureRect = UiKit.Box(canvas.gameObject, "Picture", new Vector2(TextureSide, TextureSide));
            RawImage raw = pictureRect.gameObject.AddComponent<RawImage>();
            raw.raycastTarget = false;
            raw.enabled = false;
            SetEffectTexture picture = pictureRect.gameObject.AddComponent<SetEffectTexture>();
            picture.effectCamera2D = cameraName;
            picture.autoDisable = true;
            picture.m_RawImage = raw;
            fx.picture = picture;

            // the camera and its particles, outside every canvas: only the picture shows them
            var cameraObject = new GameObject(name + "Camera");
            cameraObject.SetParent(fx.gameObject);
            var burst = new GameObject("Burst");
            burst.SetParent(cameraObject);
            particles(burst);
            EffectCamera2DPlayer camera = cameraObject.AddComponent<EffectCamera2DPlayer>();
            camera.cameraName = cameraName;
            camera.textureSize = (TextureSide, TextureSide);
            camera.playTarget = burst;
            camera.enableCreateCopyPlay = true;
            camera.poolSize = 2;
            fx.player = camera;
        }
        return fx;
    }

    private static ParticleSystem Sparks(GameObject burst, string name, Color color, int count, (float, float) speed,
        (float, float) size, (float, float) life)
    {
        var go = new GameObject(name);
        go.SetParent(burst);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = count;
        ps.emissionRate = 0;
        ps.duration = 0.1f;
        ps.startSpeed = new FloatRange(speed.Item1, speed.Item2);
        ps.startSize = new FloatRange(size.Item1, size.Item2);
        ps.startLifetime = new FloatRange(life.Item1, life.Item2);
        ps.startColor = color;
        ps.colorOverLifetime = new Gradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0)));
        ps.endSizeMultiplier = 0.4f;
        ps.gravity = new Vector2(0, -520);
        ps.drag = 0.8f;
        ps.shapeRadius = 12;
        return ps;
    }
}
