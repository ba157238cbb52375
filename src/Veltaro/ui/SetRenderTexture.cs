namespace Veltaro.UI.Components;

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
