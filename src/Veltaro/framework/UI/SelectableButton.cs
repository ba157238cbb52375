namespace Veltaro;

/// <summary>
/// A tab-like button with two looks: selected (its own background and label colours) and normal (the colours
/// it had when it woke). A click selects it and tells the owner; setting <see cref="Selected"/> by code does not.
/// </summary>
public class SelectableButton : Component
{
    /// <summary>Called after a click has selected the button.</summary>
    [NotAuthored]
    public Action<SelectableButton>? OnSelected;

    /// <summary>Whatever the owner wants to keep with the button (the tab's page, an id).</summary>
    public object? Attachment;

    public Color selectedBackground = Palette.Primary;

    public Color selectedFrontend = Color.White;

    private Text? _frontendText;
    private Image? _buttonImage;
    private Color _defaultBackground;
    private Color _defaultFrontend;
    private bool _isSelected;
    private bool _initialised;

    protected override void Awake() => Initialise();

    /// <summary>
    /// Reads the normal colours once. It runs when the button wakes, or earlier when the owner selects it before
    /// that, so the selected colours are never mistaken for the normal ones.
    /// </summary>
    private void Initialise()
    {
        if (_initialised)
            return;
        _initialised = true;
        Button? button = GetComponent<Button>();
        if (button != null)
            button.onClick.AddListener(OnClick);
        else
            GameDebug.LogErrorFormat("SelectableButton on '{0}' has no button; it cannot be clicked.", gameObject.Path);
        _buttonImage = GetComponent<Image>();
        if (_buttonImage != null)
            _defaultBackground = _buttonImage.color;
        _frontendText = GetComponentInChildren<Text>(includeInactive: true);
        if (_frontendText != null)
            _defaultFrontend = _frontendText.color;
        _isSelected = false;
    }

    /// <summary>Selected look on or off; no callback.</summary>
    public bool Selected
    {
        get => _isSelected;
        set
        {
            Initialise();
            if (_buttonImage != null)
                _buttonImage.color = value ? selectedBackground : _defaultBackground;
            if (_frontendText != null)
                _frontendText.color = value ? selectedFrontend : _defaultFrontend;
            _isSelected = value;
        }
    }

    /// <summary>The label's text.</summary>
    public string Label
    {
        get
        {
            Initialise();
            return _frontendText?.text ?? string.Empty;
        }
        set
        {
            Initialise();
            if (_frontendText != null)
                _frontendText.text = value;
        }
    }

    private void OnClick()
    {
        Selected = true;
        OnSelected?.Invoke(this);
    }
}
