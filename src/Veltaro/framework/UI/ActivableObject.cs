namespace Veltaro;

/// <summary>
/// A two-state switch: <see cref="SetActive"/> raises <see cref="OnSetActive"/> with the state, and the default
/// state is applied by itself at the moment <see cref="initMode"/> names.
/// </summary>
public class ActivableObject : Component
{
    public enum InitModeType
    {
        /// <summary>When the component wakes.</summary>
        Awake = 0,

        /// <summary>Every time it is enabled.</summary>
        Enable = 1,

        /// <summary>When it starts.</summary>
        Start = 2,

        /// <summary>Never.</summary>
        None = 3,
    }

    public InitModeType initMode = InitModeType.Awake;

    public bool defaultSetActive = true;

    /// <summary>Raised by <see cref="SetActive"/>. Copies of the object start with no listeners; whoever builds a copy wires it.</summary>
    public UiEvent<bool> OnSetActive { get; private set; } = new();

    /// <summary>Switches to a state: raises <see cref="OnSetActive"/>.</summary>
    public virtual void SetActive(bool value) => OnSetActive.Invoke(value);

    protected override void Awake()
    {
        if (initMode == InitModeType.Awake)
            SetActive(defaultSetActive);
    }

    protected override void OnEnable()
    {
        if (initMode == InitModeType.Enable)
            SetActive(defaultSetActive);
    }

    protected override void Start()
    {
        if (initMode == InitModeType.Start)
            SetActive(defaultSetActive);
    }
}
