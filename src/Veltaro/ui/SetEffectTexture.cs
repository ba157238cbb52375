namespace Veltaro.UI.Components;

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
