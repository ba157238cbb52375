namespace Veltaro;

/// <summary>
/// A yes/no question for code below the screens (the resource updater): the message box installs itself here when
/// it sets up, so the framework can ask without naming a dialog. Without one, nothing is asked.
/// </summary>
public static class ConfirmPrompt
{
    // one host's asker
    private sealed class State
    {
        public Func<string, Action<bool>, bool>? Ask;
    }

    private static State S => GameContext.Current.Part<State>();

    /// <summary>Installs the asker: it shows the question and answers later, or returns false when it cannot show it now.</summary>
    public static void Install(Func<string, Action<bool>, bool>? ask) => S.Ask = ask;

    /// <summary>Asks the question; false (and no answer ever) when nobody can ask it now.</summary>
    public static bool Ask(string text, Action<bool> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        return S.Ask is { } ask && ask(text, answer);
    }
}
