namespace Veltaro.UI.Components;

/// <summary>
/// What a feature's showcase plays on: the showcase's country once its first plots are built and levelled (the
/// first plot most), and the waits the showcases share. The desktop program's showcase run makes it.
/// </summary>
public sealed class ShowcaseStage(Country country, IReadOnlyList<Deed> built, Action closeDialogs)
{
    public Country Country { get; } = country;

    /// <summary>The plots the run built, in the order it built them.</summary>
    public IReadOnlyList<Deed> Built { get; } = built;

    /// <summary>Closes the announcements and dialogs the run opened, as the player would.</summary>
    public void CloseDialogs() => closeDialogs();

    /// <summary>Waits <paramref name="n"/> frames.</summary>
    public static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
            yield return null;
    }

    /// <summary>Closes the announcement of a module just opened and waits until its icon has flown to its button.</summary>
    public static IEnumerator ModuleLanded(int after = 70)
    {
        yield return Frames(20);
        ModuleFlying.Instance?.Close();
        for (int waited = 0; ModuleFlying.Instance is { isFlying: true } && waited < 600; waited++)
            yield return null;
        yield return Frames(after);
    }
}
