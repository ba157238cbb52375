namespace Veltaro;

/// <summary>
/// A countdown's text (<see cref="TimeHelper.ConvertToTimeString"/>) made again only when the shown second changes:
/// a panel that asks for it every frame formats it once a second and otherwise gets the text it already has.
/// </summary>
public sealed class SecondsText
{
    private long _seconds;
    private bool _hours;
    private string? _text;

    /// <summary>The text of <paramref name="seconds"/> (whole seconds shown, as the helper shows them).</summary>
    public string Of(double seconds, bool forceShowHours = false)
    {
        long shown = !(seconds > 0) ? 0 : seconds >= long.MaxValue ? long.MaxValue : (long)seconds;
        if (_text == null || shown != _seconds || forceShowHours != _hours)
        {
            _text = TimeHelper.ConvertToTimeString(shown, forceShowHours);
            _seconds = shown;
            _hours = forceShowHours;
        }
        return _text;
    }
}
