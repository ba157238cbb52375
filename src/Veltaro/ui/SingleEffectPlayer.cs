namespace Veltaro.UI.Components;

/// <summary>
/// Plays one effect for a while, then hides it and calls back; one live instance per effect type (a copy that
/// wakes later, e.g. in a newly loaded scene, removes its own object). A new play during a running one restarts
/// the time and replaces the callback: only the last caller hears the end.
/// </summary>
public abstract class SingleEffectPlayer<T> : Singleton<T> where T : SingleEffectPlayer<T>
{
    public EffectCamera2DPlayer? player;
    public bool playStarted;
    public float delay;
    public float timer;
    public Action? callback;

    /// <summary>The picture of the effect's camera on the interface, shown for each play (may be empty).</summary>
    public SetEffectTexture? picture;

    /// <summary>Play a free copy of the effect (so plays can overlap) instead of the effect itself.</summary>
    protected abstract bool createCopyPlay { get; }

    protected override void Start()
    {
        if (player != null && player.IsAlive)
            player.gameObject.SetActive(false);
    }

    /// <summary>Plays the effect and ends it after <paramref name="delay"/> seconds, then runs <paramref name="callback"/>.</summary>
    public void Play(Action? callback, float delay)
    {
        if (player == null || !player.IsAlive)
            return;
        this.callback = callback;
        if (!player.gameObject.activeSelf)
            player.gameObject.SetActive(true);
        if (createCopyPlay)
            player.CreateCopyPlay();
        else
            player.Play();
        this.delay = delay;
        playStarted = true;
        timer = 0;
        if (picture != null && picture.IsAlive)
            picture.SetTextureEnabled();
    }

    /// <summary>
    /// Moves the picture over the centre of <paramref name="anchor"/> (when both exist), then plays as
    /// <see cref="Play"/> does.
    /// </summary>
    public void PlayOver(Component? anchor, Action? callback, float delay)
    {
        if (anchor != null && anchor.IsAlive && picture != null && picture.IsAlive && anchor.transform is RectTransform rt)
        {
            var corners = new System.Numerics.Vector3[4];
            rt.GetWorldCorners(corners);
            picture.transform.position = (corners[0] + corners[2]) / 2;
        }
        Play(callback, delay);
    }

    protected override void Update()
    {
        if (!playStarted)
            return;
        timer += Time.deltaTime;
        if (timer <= delay)
            return;
        if (player != null && player.IsAlive)
            player.gameObject.SetActive(false);
        playStarted = false;
        OneShot.Run(ref callback, GetType().Name);
    }
}
