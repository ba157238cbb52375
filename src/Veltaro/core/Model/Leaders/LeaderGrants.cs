namespace Veltaro;

/// <summary>
/// How leaders that a reward grants reach the player: the screen that presents them (the leader info dialog)
/// registers itself here, and the model hands it the leaders made. Without a presenter the leaders are simply
/// kept, as they are in any case.
/// </summary>
public static class LeaderGrants
{
    // the screen that presents one host's granted leaders
    private sealed class Presenter
    {
        public Func<IReadOnlyList<Leader>, bool>? Present;
    }

    private static ref Func<IReadOnlyList<Leader>, bool>? s_presenter => ref GameContext.Current.Part<Presenter>().Present;

    /// <summary>Installs the presenter (null removes it).</summary>
    public static void SetPresenter(Func<IReadOnlyList<Leader>, bool>? presenter) => s_presenter = presenter;

    /// <summary>A presenter is installed.</summary>
    public static bool HasPresenter => s_presenter != null;

    /// <summary>Presents newly granted leaders one after another; false when nobody presents them (or none is given).</summary>
    public static bool Present(IReadOnlyList<Leader>? leaders)
    {
        if (leaders == null || leaders.Count == 0)
            return false;
        Func<IReadOnlyList<Leader>, bool>? p = s_presenter;
        if (p == null)
            return false;
        return p(leaders);
    }
}
