namespace Veltaro.UI.Components;

/// <summary>
/// Plays its sprites one after another on its own image at <see cref="FPS"/> frames a second while the image is
/// enabled. The time left over after a switch is carried into the next frame, so 30 frames a second on a 60 Hz
/// display switches every second frame; the first frame switches at once.
/// </summary>
public sealed class SimpleImagePlayer : Component
{
    public Sprite?[] sprites = [];
    public float FPS = 30f;
    public bool nativeSize = true;
    public Image? image;

    /// <summary>Seconds since the last switch; starts high so the first frame switches at once.</summary>
    public float timer = 1f;

    public int index;

    protected override void Awake() => image ??= GetComponent<Image>();

    /// <summary>Enables or disables the image, which starts or stops the animation.</summary>
    public void SetAnimEnable(bool enable)
    {
        image ??= GetComponent<Image>();
        if (image != null)
            image.enabled = enable;
    }

    protected override void Update() => Advance(Time.deltaTime);

    /// <summary>One frame of <paramref name="seconds"/>: true when the sprite changed.</summary>
    public bool Advance(float seconds)
    {
        if (image == null || !image.enabled || sprites.Length == 0)
            return false;
        float period = FPS > 0 ? 1f / FPS : float.PositiveInfinity;
        timer += seconds;
        // a hair of slack: two 1/60 s frames make 1/30 s even when the float sum lands a little short
        if (timer + 1e-5f < period)
            return false;
        // the remainder is kept; after a long stall (or the first frame) the count starts afresh
        timer = timer >= 2 * period ? 0f : Math.Max(0f, timer - period);
        if (index < 0 || index >= sprites.Length)
            index = 0;
        image.sprite = sprites[index];
        if (nativeSize)
            image.SetNativeSize();
        index = (index + 1) % sprites.Length;
        return true;
    }
}
