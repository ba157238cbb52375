namespace Veltaro.UI.Components;

/// <summary>A toggle with a check mark; a click flips it and tells the owner the toggle's object name.</summary>
public class ToggleBox : Component
{
    public bool isOn = true;
    public GameObject? checkmark;

    /// <summary>Set by the owner; receives this toggle's object name after each click.</summary>
    [NotAuthored]
    public Action<string>? OnCilck;

    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button != null)
            _button.onClick.AddListener(Clicked);
        else
            GameDebug.LogErrorFormat("ToggleBox on '{0}' has no button to listen to.", gameObject.Path);
        SetShow(isOn);
    }

    private void Clicked()
    {
        SetShow(!isOn);
        OnCilck?.Invoke(name);
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(Clicked);

    public void SetShow(bool v)
    {
        checkmark?.SetActive(v);
        isOn = v;
    }
}
