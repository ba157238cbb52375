using System.Collections;
using Veltaro.Engine;
using Veltaro.Engine.UI;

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
        Action? cb = callback;
        callback = null;
        if (cb == null)
            return;
        try
        {
            cb();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, GetType().Name + " callback");
        }
    }
}
