namespace Veltaro;

/// <summary>
/// A named render target of the scene: the object it sits on stands for a camera whose picture is the
/// <see cref="targetTexture"/>. When it wakes it registers under <see cref="cameraId"/>, so that the
/// render-texture widget can find the picture by id; with <see cref="createNew"/> it first gets a render texture
/// of its own, of the size of the one it was given. Registrations outlive their objects: a destroyed entry stays
/// until another one registers under the same id.
/// </summary>
public sealed class CameraNameId : Component
{
    public string cameraId = string.Empty;
    public bool createNew;

    /// <summary>The picture this camera renders into; may be unset.</summary>
    public RenderTexture? targetTexture;

    private RenderTexture? _own;

    // one host's cameras by id
    private sealed class Registrations
    {
        public readonly Dictionary<string, CameraNameId> Dic = new(StringComparer.Ordinal);
    }

    /// <summary>Id to camera.</summary>
    public static Dictionary<string, CameraNameId> dic => GameContext.Current.Part<Registrations>().Dic;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(cameraId))
            dic[cameraId] = this;
        if (!createNew)
            return;
        if (targetTexture == null)
        {
            GameDebug.LogWarning("CameraNameId " + cameraId + " on " + gameObject.name + ": a new render texture needs the size of a target texture, and there is none");
            return;
        }
        _own = new RenderTexture(targetTexture.width, targetTexture.height);
        targetTexture = _own;
    }

    /// <summary>The camera registered under the id, or null for an empty id or one never registered.</summary>
    public static CameraNameId? Get(string? cameraId) =>
        !string.IsNullOrEmpty(cameraId) && dic.TryGetValue(cameraId, out CameraNameId? camera) ? camera : null;

    protected override void OnDestroy()
    {
        // The texture made here is this camera's own; one given to it belongs to whoever made it.
        if (_own != null)
        {
            _own.Release();
            if (ReferenceEquals(targetTexture, _own))
                targetTexture = null;
            _own = null;
        }
    }
}
