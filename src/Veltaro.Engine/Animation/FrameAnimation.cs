namespace Veltaro.Engine;

/// <summary>
/// Cycles through sprites at a frame rate. <see cref="CurrentSprite"/> is the frame to show; when the object
/// also has an <see cref="ISpriteTarget"/> (an image), its sprite is set whenever the frame changes.
/// </summary>
public sealed class FrameAnimation : Component
{
    private float _time;
    private int _frame = -1;
    private bool _playing;
    private ISpriteTarget? _target;

    public Sprite[] frames = [];

    /// <summary>Frames per second.</summary>
    public float frameRate = 12f;

    public bool loop = true;

    public bool playOnEnable = true;

    public bool useUnscaledTime;

    /// <summary>Raised when a non-looping run shows its last frame out.</summary>
    public event Action? Finished;

    public bool IsPlaying => _playing;

    /// <summary>Index of the frame shown, or -1 before the first.</summary>
    public int CurrentFrame => _frame;

    public Sprite? CurrentSprite => _frame >= 0 && _frame < frames.Length ? frames[_frame] : null;

    /// <summary>Seconds of one run through every frame.</summary>
    public float Length => frameRate > 0 ? frames.Length / frameRate : 0;

    public void Play(int fromFrame = 0)
    {
        _playing = frames.Length > 0;
        _time = frameRate > 0 ? Math.Clamp(fromFrame, 0, Math.Max(0, frames.Length - 1)) / frameRate : 0;
        Show(frames.Length == 0 ? -1 : Math.Clamp(fromFrame, 0, frames.Length - 1));
    }

    /// <summary>Stops on the frame shown.</summary>
    public void Stop() => _playing = false;

    protected internal override void OnEnable()
    {
        if (playOnEnable)
            Play();
    }

    protected internal override void Update()
    {
        if (!_playing || frames.Length == 0 || frameRate <= 0)
            return;
        _time += useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        float length = frames.Length / frameRate;
        if (_time >= length)
        {
            if (loop)
            {
                _time %= length;
            }
            else
            {
                _time = length;
                _playing = false;
                Show(frames.Length - 1);
                try
                {
                    Finished?.Invoke();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"FrameAnimation finish on '{gameObject.Path}'");
                }
                return;
            }
        }
        Show(Math.Min(frames.Length - 1, (int)(_time * frameRate)));
    }

    private void Show(int frame)
    {
        if (frame == _frame)
            return;
        _frame = frame;
        if (_target is Component { IsAlive: false })
            _target = null;
        _target ??= GetComponent<ISpriteTarget>();
        if (_target != null && CurrentSprite != null)
            _target.sprite = CurrentSprite;
    }
}
