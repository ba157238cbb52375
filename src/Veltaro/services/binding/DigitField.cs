namespace Veltaro.Binding;

/// <summary>
/// A field that takes ASCII digits from the keyboard while it has the focus (a press on it gives the focus, and takes
/// it from the other fields); Backspace removes the last digit. Anything else typed is ignored.
/// </summary>
public sealed class DigitField : Component, IPointerClickHandler
{
    public Text? label;
    public Text? placeholder;
    public Image? frame;
    public int maxLength = 11;
    public bool isFocused;

    /// <summary>Called after the text changed.</summary>
    public Action? onValueChanged;

    private string _text = string.Empty;

    // one host's fields that are enabled, the ones a focus is taken from
    private sealed class State
    {
        public readonly List<DigitField> Live = new();
    }

    private static List<DigitField> Live => GameContext.Current.Part<State>().Live;

    public string text
    {
        get => _text;
        set
        {
            string v = value ?? string.Empty;
            if (v == _text)
                return;
            _text = v;
            Redraw();
            onValueChanged?.Invoke();
        }
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
            Live.Add(this);
        Redraw();
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        isFocused = false;
        Redraw();
    }

    public void OnPointerClick(PointerEventData eventData) => Focus();

    public void Focus()
    {
        Live.RemoveAll(static f => !f.IsAlive);
        foreach (DigitField other in Live)
        {
            if (other != this && other.isFocused)
            {
                other.isFocused = false;
                other.Redraw();
            }
        }
        isFocused = true;
        Redraw();
    }

    /// <summary>Types into the field as the keyboard would (digits kept, the rest ignored).</summary>
    public void Type(string typed)
    {
        string next = _text;
        foreach (char ch in typed)
        {
            if (ch is >= '0' and <= '9' && next.Length < maxLength)
                next += ch;
        }
        text = next;
    }

    protected override void Update()
    {
        if (!isFocused)
            return;
        if (Input.inputString.Length > 0)
            Type(Input.inputString);
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
            text = _text[..^1];
    }

    private void Redraw()
    {
        if (label != null)
            label.text = _text;
        if (placeholder != null)
            placeholder.gameObject.SetActive(_text.Length == 0);
        if (frame != null)
            frame.color = isFocused ? Palette.Secondary : Palette.Darken(Palette.Card, 0.12f);
    }
}
