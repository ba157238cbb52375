namespace Veltaro.UI.Components;

/// <summary>
/// Base of the game's interface elements: a component on an object with a rect transform, set up by its
/// owner (<see cref="GameSetup"/>, called before first use, and again whenever the owner refreshes it) rather
/// than by the engine's hooks. Subclasses override <see cref="GameSetup"/> and call the base first for what runs
/// at every call, and <see cref="SetUpOnce"/> for what runs only at the first (its parts, its buttons' listeners).
/// </summary>
public class DisplayObject : Component
{
    /// <summary>The element's own rect transform, cached by <see cref="GameSetup"/>.</summary>
    public RectTransform? rect;

    private bool _setUp;

    public virtual void GameSetup()
    {
        rect = this.Rect();
        if (_setUp)
            return;
        _setUp = true;
        SetUpOnce();
    }

    /// <summary>What the element sets up at the first <see cref="GameSetup"/> only, however often its owner calls it.</summary>
    protected virtual void SetUpOnce() { }

    /// <summary><see cref="GameSetup"/> has run.</summary>
    protected bool IsSetUp => _setUp;

    private RectTransform Own => rect ??= this.Rect();

    /// <summary>Width of the rectangle.</summary>
    public float width => Own.rect.Width;

    /// <summary>Height of the rectangle.</summary>
    public float hight => Own.rect.Height;

    public Vector2 sizeDelta
    {
        get => Own.sizeDelta;
        set => Own.sizeDelta = value;
    }

    /// <summary>The x and y of the local scale (z is kept).</summary>
    public Vector2 localScale
    {
        get => new(Own.localScale.X, Own.localScale.Y);
        set => Own.localScale = new Vector3(value, Own.localScale.Z);
    }

    /// <summary>The x and y of the local position (z is kept).</summary>
    public Vector2 localPosition
    {
        get => new(Own.localPosition.X, Own.localPosition.Y);
        set => Own.localPosition = new Vector3(value, Own.localPosition.Z);
    }

    public void SetActive(bool isActive) => gameObject.SetActive(isActive);

    /// <summary>Pivots the element on its centre and puts that centre at <paramref name="position"/>.</summary>
    public void SetCenterPosition(Vector2 position)
    {
        Own.pivot = new Vector2(0.5f, 0.5f);
        localPosition = position;
    }
}
