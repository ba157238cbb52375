namespace Veltaro.UI.Components;

/// <summary>
/// A selectable tab: its "PitchOn"/"NotPitchOn" children show the state and its control objects (the page it opens,
/// for example) are shown only while it is selected. In a <see cref="TabGroup"/> a click selects it and deselects
/// the others; a free-standing tab toggles.
/// </summary>
public class Tab : DisplayObject, IPointerDownHandler, IPointerUpHandler
{
    public bool isPitchOn;

    /// <summary>Raised after every click that changed something.</summary>
    public UiEvent onClick { get; private set; } = new();

    public GameObject? pitchOnObject;
    public GameObject? notPitchOnObject;
    public GameObject?[] controlObjects = [];

    /// <summary>The owning group; null for a free-standing tab.</summary>
    public TabGroup? tabGroup;

    private Button? _button;

    public override void GameSetup()
    {
        base.GameSetup();
        CheckBox.FindStateObjects(gameObject, ref pitchOnObject, ref notPitchOnObject);
        SetPitchOn(isPitchOn);
    }

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button == null)
        {
            GameDebug.LogErrorFormat("Tab '{0}' has no button to listen to.", gameObject.Path);
            return;
        }
        _button.onClick.AddListener(OnCilckActivateTab);
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(OnCilckActivateTab);

    public virtual void SetPitchOn(bool b)
    {
        isPitchOn = b;
        pitchOnObject?.SetActive(b);
        notPitchOnObject?.SetActive(!b);
        foreach (GameObject? go in controlObjects)
            go?.SetActive(b);
    }

    public virtual void OnCilckActivateTab()
    {
        if (tabGroup == null)
        {
            SetPitchOn(!isPitchOn);
        }
        else
        {
            if (isPitchOn)
                return;
            tabGroup.ActivateTab(this);
        }
        onClick.Invoke();
    }

    public void AddListener(Action callback) => onClick.AddListener(callback);

    public void RemoveListener(Action callback) => onClick.RemoveListener(callback);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
    }
}
