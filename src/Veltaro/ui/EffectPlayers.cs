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

/// <summary>
/// Shows an effect camera's picture in the raw image of its object, placed at one of the camera's slices when
/// named; with <see cref="autoDisable"/> the image shows only while the effect plays. A camera missing at set-up
/// is looked up again the next time the object is enabled.
/// </summary>
public sealed class SetEffectTexture : Component
{
    public string effectCamera2D = string.Empty;
    public string sliceName = string.Empty;
    public bool autoDisable;
    public float timer;
    public RawImage? m_RawImage;
    public bool m_HasTexture;
    public bool m_Started;

    private Coroutine? _disableRoutine;

    /// <summary>Seconds of one play, from the effect camera.</summary>
    public float duration { get; private set; }

    protected override void Start()
    {
        SetCameraTexture();
        m_Started = true;
    }

    protected override void OnEnable()
    {
        if (m_Started && !m_HasTexture)
            SetCameraTexture();
    }

    protected override void OnDisable() => _disableRoutine = null; // the engine stops the routine with the component

    public void SetCameraTexture()
    {
        if (m_RawImage == null || !m_RawImage.IsAlive)
            m_RawImage = GetComponent<RawImage>();
        if (m_RawImage == null)
            return;
        EffectCamera2DPlayer? camera = EffectCamera2DPlayer.GetCamera(effectCamera2D);
        if (camera == null)
        {
            GameDebug.LogWarning("SetEffectTexture: " + gameObject.name + " camera " + effectCamera2D + " not found");
            return;
        }
        TextureHandle picture = camera.targetTexture?.Texture ?? default;
        if (m_HasTexture && m_RawImage.texture == picture)
            return;
        duration = camera.duration;
        if (autoDisable)
            m_RawImage.enabled = false;
        m_RawImage.texture = picture;
        m_RawImage.SetNativeSize();
        m_HasTexture = true;
        if (!string.IsNullOrEmpty(sliceName) && camera.GetLocalPosition(sliceName, out System.Numerics.Vector3 offset))
            m_RawImage.transform.localPosition = offset;
    }

    /// <summary>Shows the image for one play of the effect; a second call during a play restarts the time.</summary>
    public void SetTextureEnabled()
    {
        if (!m_HasTexture || m_RawImage == null || !m_RawImage.IsAlive)
            return;
        m_RawImage.enabled = true;
        if (!autoDisable)
            return;
        timer = 0;
        if (_disableRoutine == null || _disableRoutine.IsDone)
            _disableRoutine = StartCoroutine(DisableAfterPlay());
    }

    private IEnumerator DisableAfterPlay()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (timer < duration)
            {
                timer += Time.deltaTime;
                continue;
            }
            if (m_RawImage != null && m_RawImage.IsAlive)
                m_RawImage.enabled = false;
            _disableRoutine = null;
            yield break;
        }
    }
}

/// <summary>Shows, in the raw image of its object, the picture of the camera registered under <see cref="cameraId"/>.</summary>
public sealed class SetRenderTexture : Component
{
    public string cameraId = string.Empty;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        CameraNameId? camera = CameraNameId.Get(cameraId);
        // A registration outlives its object: a destroyed camera has no picture to show.
        if (camera == null || !camera.IsAlive || camera.targetTexture == null)
            return;
        RawImage? image = GetComponent<RawImage>();
        if (image != null)
            image.texture = camera.targetTexture.Texture;
    }
}

/// <summary>Marks the object that shows the screen-sized effect picture.</summary>
public sealed class ScreenTexture : Component
{
}

/// <summary>Marks the effects of a plot's rage state.</summary>
public sealed class RageStateEffects : Component
{
}

/// <summary>Buttons of an effect test scene: play the effect, or a copy of it.</summary>
public sealed class EffectCamera2DPlayerTester : Component
{
    public EffectCamera2DPlayer? player;

    public void CreateCopyPlay() => player?.CreateCopyPlay();

    public void Playe() => player?.Play();
}

/// <summary>
/// Finishes an effect object every time it is enabled: after its particles have played out (or a fixed delay) it
/// is hidden, or destroyed.
/// </summary>
public sealed class DisableAfterComplete : Component
{
    public enum CompleteType
    {
        DelaySeconds = 0,
        ParticleSystemComplete = 1,
    }

    /// <summary>The wait when the particles give none.</summary>
    public const float DefaultParticleDuration = 0.25f;

    public CompleteType completeType;
    public float delay;
    public bool destroyGameobject;

    protected override void OnEnable()
    {
        float wait = completeType == CompleteType.ParticleSystemComplete
            ? gameObject.GetParticleSystemsDuration(DefaultParticleDuration, true)
            : delay;
        if (completeType == CompleteType.ParticleSystemComplete && !(wait > 0))
            wait = DefaultParticleDuration;
        Invoke(Complete, wait);
    }

    private void Complete()
    {
        if (destroyGameobject)
            EngineCore.Destroy(gameObject);
        else
            gameObject.SetActive(false);
    }
}

/// <summary>Clones its template under the container (a scene event calls it).</summary>
public sealed class Spawner : Component
{
    public GameObject? prefab;
    public Transform? container;

    public GameObject? Spawn(bool active)
    {
        if (prefab == null || !prefab.IsAlive)
        {
            GameDebug.LogWarning("Spawner on '" + gameObject.Path + "': no template to spawn.");
            return null;
        }
        GameObject copy = EngineCore.Instantiate(prefab, container != null && container.IsAlive ? container.gameObject : null);
        copy.SetActive(active);
        return copy;
    }
}
