namespace Veltaro;

/// <summary>
/// An effect camera: renders the particle effects placed under its object into a render texture of its own,
/// which the interface shows as an image (the effects themselves are never drawn on the screen). Players
/// register by <see cref="cameraName"/> when enabled; each parks itself above the screen, stacked over the
/// previous one. The effect (<see cref="playTarget"/>) is played in place or, with a pool of copies, several
/// times at once.
/// </summary>
public sealed class EffectCamera2DPlayer : Component, IDrawable
{
    /// <summary>A named part of the effect picture, with the scale applied to its particles when the camera wakes.</summary>
    public sealed class Slice
    {
        public GameObject? slice;
        public string name = string.Empty;
        public float scale = 1f;
    }

    /// <summary>World units are pixels: a render texture of 100 pixels views 100 units.</summary>
    public const float PixelsPerUnit = 1f;

    /// <summary>Duration used when the effect has no particle systems.</summary>
    public const float DefaultDuration = 0.25f;

    /// <summary>Width and height of the render texture, pixels.</summary>
    public (int x, int y) textureSize = (256, 256);

    public string cameraName = string.Empty;

    /// <summary>Scale applied to the particle sizes of the effect (ignored at 0.1 or below).</summary>
    public float defaultScale = 1f;

    public bool playable = true;

    /// <summary>The effect object; it should sit under this object, whose view is what the texture shows.</summary>
    public GameObject? playTarget;

    public bool enableCreateCopyPlay;

    /// <summary>Copies of the effect made when the camera wakes, the effect itself included.</summary>
    public int poolSize = 1;

    public Slice[] slices = [];

    /// <summary>Seconds one play of the effect takes.</summary>
    public float duration;

    /// <summary>Where the camera was parked, world units.</summary>
    public Vector3 position;

    [NotAuthored]
    public EffectCamera? cam;

    public List<GameObject> playTargetPool = new();

    public Vector3 defLocalPosition;

    private RenderTexture? _texture;

    // one host's players by camera name (a player leaves when it is destroyed) and where the next one is parked
    private sealed class State
    {
        public readonly Dictionary<string, EffectCamera2DPlayer> Cameras = new(StringComparer.Ordinal);
        public Vector3 NextPosition;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Camera name to player; a player leaves it when it is destroyed.</summary>
    private static Dictionary<string, EffectCamera2DPlayer> cameras => S.Cameras;

    /// <summary>Where the next camera to wake is parked.</summary>
    private static ref Vector3 nextPosition => ref S.NextPosition;

    /// <summary>The picture, or null when it could not be made (or after the camera was destroyed).</summary>
    public RenderTexture? targetTexture => _texture;

    /// <summary>The texture size as a vector.</summary>
    public Vector2 size => new(textureSize.x, textureSize.y);

    // ---- registry ----

    /// <summary>The live player registered under <paramref name="name"/>, or null.</summary>
    public static EffectCamera2DPlayer? GetCamera(string? name) =>
        !string.IsNullOrEmpty(name) && cameras.TryGetValue(name, out EffectCamera2DPlayer? p) && p.IsAlive ? p : null;

    public static bool HasCamera(string? name) => GetCamera(name) != null;

    /// <summary>Every live registered player.</summary>
    public static IReadOnlyList<EffectCamera2DPlayer> GetCameras() => cameras.Values.Where(static p => p.IsAlive).ToArray();

    /// <summary>Forgets every player and the parking place (tests start many engines in one process).</summary>
    internal static void ResetAll()
    {
        cameras.Clear();
        nextPosition = Vector3.Zero;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        cam = new EffectCamera(transform);
        if (playTarget != null && playTarget.IsAlive)
        {
            if (!IsUnderThis(playTarget))
                GameDebug.LogWarningFormat("EffectCamera2D {0}: the effect '{1}' is not under the camera's object, so it is not in its picture", cameraName, playTarget.Path);
            defLocalPosition = playTarget.transform.localPosition;
            ScaleSlices();
            duration = playTarget.GetParticleSystemsDuration(DefaultDuration, true);
            playTarget.SetActive(false);
            playTargetPool = new List<GameObject> { playTarget };
            for (int i = 1; i < poolSize; i++)
                playTargetPool.Add(EngineCore.Instantiate(playTarget, playTarget.parent));
        }

        int w = textureSize.x, h = textureSize.y;
        if (w <= 0 || h <= 0)
        {
            GameDebug.LogErrorFormat("EffectCamera2D {0} on '{1}': texture size {2}x{3} is not positive; the camera shows nothing", cameraName, gameObject.Path, w, h);
            w = h = 1;
        }
        else
        {
            try
            {
                _texture = new RenderTexture(w, h);
            }
            catch (Exception e)
            {
                GameDebug.LogException(e, "EffectCamera2D " + cameraName + ": no render texture");
            }
        }
        cam.targetTexture = _texture;
        cam.orthographic = true;
        cam.aspect = w / (float)h;
        var worldSize = new Vector2(w / PixelsPerUnit, h / PixelsPerUnit);
        cam.orthographicSize = MathF.Max(worldSize.Y, worldSize.X / cam.aspect) / 2;

        // Park the cameras one above the other, above the top of the screen, with room between their views.
        if (cameras.Count == 0)
            nextPosition = new Vector3(0, EngineCore.Platform?.ScreenHeight ?? Input.screenHeight, 0);
        position = nextPosition;
        transform.position = position;
        nextPosition.Y += 5 * cam.orthographicSize;
    }

    protected override void OnEnable()
    {
        if (string.IsNullOrEmpty(cameraName))
        {
            GameDebug.LogWarning("EffectCamera2D: camera name was empty for " + gameObject.name);
            return;
        }
        cameras[cameraName] = this;
    }

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(cameraName) && cameras.TryGetValue(cameraName, out EffectCamera2DPlayer? p) && p == this)
            cameras.Remove(cameraName);
        _texture?.Release();
        _texture = null;
        if (cam != null)
            cam.targetTexture = null;
    }

    private bool IsUnderThis(GameObject go)
    {
        for (GameObject? g = go.parent; g != null; g = g.parent)
        {
            if (g == gameObject)
                return true;
        }
        return false;
    }

    private void ScaleSlices()
    {
        foreach (Slice s in slices)
        {
            if (s != null && s.scale > 0.1f && s.slice != null)
                ScaleParticles(s.slice, s.scale);
        }
        if (defaultScale > 0.1f && playTarget != null)
            ScaleParticles(playTarget, defaultScale);
    }

    private static void ScaleParticles(GameObject root, float scale)
    {
        foreach (ParticleSystem ps in root.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            ps.startSize = new FloatRange(ps.startSize.Min * scale, ps.startSize.Max * scale);
    }

    // ---- drawing: the subtree goes into the texture, never onto the screen ----

    /// <summary>Before everything else, so the interface shows this frame's picture.</summary>
    public int SortOrder => int.MinValue;

    public bool DrawsChildren => true;

    public void Draw(IRenderer renderer)
    {
        if (cam == null || !cam.enabled || _texture == null || !_texture.IsCreated)
            return;
        float halfH = cam.orthographicSize * PixelsPerUnit, halfW = halfH * cam.aspect;
        // The view in drawing space (y down), centred where the frame would draw the camera's position.
        Vector2 centre = ScreenSpace.Map(GetComponentInParent<IScreenSpace>(), transform.position);
        _texture.RenderChildren(gameObject, Color.Clear, new RectF(centre.X - halfW, centre.Y - halfH, 2 * halfW, 2 * halfH));
    }

    // ---- playing ----

    /// <summary>Turns the camera on and plays the effect where it was placed in the scene.</summary>
    public void Play()
    {
        if (cam != null)
            cam.enabled = true;
        Play(defLocalPosition, true);
    }

    /// <summary>Plays the effect at a local position (x and y; z stays as placed in the scene).</summary>
    public void Play(Vector3 position) => Play(position, true);

    public void Play(Vector3 position, bool isLocalPosition)
    {
        if (!playable || playTarget == null || !playTarget.IsAlive)
            return;
        Place(playTarget, position, isLocalPosition);
        playTarget.SetActive(true);
    }

    /// <summary>Plays the effect of the camera registered under <paramref name="name"/>; nothing when there is none.</summary>
    public static void Play(string name) => GetCamera(name)?.Play();

    public static void Play(Vector3 position, string name) => GetCamera(name)?.Play(position);

    /// <summary>Turns the camera on and plays a free copy of the effect where it was placed in the scene.</summary>
    public void CreateCopyPlay()
    {
        if (cam != null)
            cam.enabled = true;
        CreateCopyPlay(defLocalPosition, true);
    }

    public void CreateCopyPlay(Vector3 position) => CreateCopyPlay(position, true);

    /// <summary>Plays the first idle copy of the effect; when every copy is playing, one more is made and kept.</summary>
    public void CreateCopyPlay(Vector3 position, bool isLocalPosition)
    {
        if (!playable || !enableCreateCopyPlay || playTarget == null || !playTarget.IsAlive)
            return;
        lock (playTargetPool)
        {
            playTargetPool.RemoveAll(static g => g == null || !g.IsAlive);
            GameObject? free = null;
            foreach (GameObject g in playTargetPool)
            {
                if (!g.activeSelf)
                {
                    free = g;
                    break;
                }
            }
            if (free == null)
            {
                free = EngineCore.Instantiate(playTarget, playTarget.parent);
                playTargetPool.Add(free);
            }
            Place(free, position, isLocalPosition);
            free.SetActive(true);
        }
    }

    public static void CreateCopyPlay(string name) => GetCamera(name)?.CreateCopyPlay();

    public static void CreateCopyPlay(Vector3 position, string name) => GetCamera(name)?.CreateCopyPlay(position);

    private void Place(GameObject target, Vector3 at, bool isLocalPosition)
    {
        if (isLocalPosition)
            target.transform.localPosition = new Vector3(at.X, at.Y, defLocalPosition.Z);
        else
            target.transform.position = at;
    }

    /// <summary>
    /// The offset, in pixels of the picture, of the named slice from the camera's centre (taken from the
    /// slice's local position); false and zero when no slice of that name has an object.
    /// </summary>
    public bool GetLocalPosition(string sliceName, out Vector3 position)
    {
        foreach (Slice s in slices)
        {
            if (s != null && s.name == sliceName && s.slice != null && s.slice.IsAlive && cam != null)
            {
                position = cam.WorldToScreenPoint(s.slice.transform.localPosition) - cam.WorldToScreenPoint(Vector3.Zero);
                return true;
            }
        }
        position = Vector3.Zero;
        return false;
    }
}
