namespace Veltaro;

/// <summary>
/// The game manager's camera stack: the camera on top renders, the ones under it wait until it is popped. The
/// cameras are effect cameras (the screen itself is drawn by the engine, not by a camera), and the engine has one
/// listener for all sound, so a camera carries no listener of its own and the change event names only the camera
/// and its new state.
/// </summary>
public partial class GameManager
{
    /// <summary>The camera pushed when the manager sets up; none configured, nothing is pushed.</summary>
    public EffectCamera? bootCamera;

    /// <summary>Told of every camera the stack turns on (true) or off (false), in the order it does so.</summary>
    public Action<EffectCamera, bool>? SetCameraEvent;

    private readonly List<EffectCamera> m_CameraStack = new();

    /// <summary>The stacked cameras, bottom first.</summary>
    public IReadOnlyList<EffectCamera> CameraStack => m_CameraStack;

    /// <summary>The camera on top of the stack, or null when it is empty.</summary>
    public EffectCamera? TopCamera => m_CameraStack.Count > 0 ? m_CameraStack[^1] : null;

    private void SetupCameras()
    {
        if (bootCamera != null)
            PushCamera(bootCamera);
    }

    /// <summary>Turns the camera on top off, puts <paramref name="camera"/> on top and turns it on.</summary>
    public void PushCamera(EffectCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        EffectCamera? top = TopCamera;
        if (top != null)
            Switch(top, false);
        m_CameraStack.Add(camera);
        Switch(camera, true);
    }

    /// <summary>
    /// Turns <paramref name="camera"/> off when one is given, takes the top entry off the stack and turns the new top
    /// on. Popping an empty stack only turns the given camera off.
    /// </summary>
    public void PopCamera(EffectCamera? camera)
    {
        if (camera != null)
            Switch(camera, false);
        if (m_CameraStack.Count == 0)
            return;
        m_CameraStack.RemoveAt(m_CameraStack.Count - 1);
        EffectCamera? top = TopCamera;
        if (top != null)
            Switch(top, true);
    }

    /// <summary>Once a frame: a destroyed camera on top of two or more is popped, so the one under it renders again.</summary>
    private void DropDestroyedTopCamera()
    {
        if (m_CameraStack.Count >= 2 && !m_CameraStack[^1].IsAlive)
            PopCamera(null);
    }

    private void Switch(EffectCamera camera, bool on)
    {
        camera.enabled = on;
        Action<EffectCamera, bool>? changed = SetCameraEvent;
        if (changed == null)
            return;
        try
        {
            changed(camera, on);
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "SetCameraEvent");
        }
    }
}
