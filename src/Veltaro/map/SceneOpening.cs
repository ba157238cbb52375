namespace Veltaro;

/// <summary>How a map scene opens on what the player selected: once, on the first frame the samples can be read.</summary>
internal static class SceneOpening
{
    /// <summary>
    /// The selected <typeparamref name="T"/> the first time <paramref name="ready"/> answers yes, and null before and
    /// after; <paramref name="opened"/> is set from that call on. Nothing selected then is logged as
    /// <paramref name="nothingSelected"/> and the scene stays empty.
    /// </summary>
    public static T? SelectedOnce<T>(ref bool opened, Func<bool> ready, string nothingSelected) where T : Sample
    {
        if (opened || !ready())
            return null;
        opened = true;
        T? selected = Sample.ItemManager?.GetSelected<T>();
        if (selected == null)
            GameDebug.LogError(nothingSelected);
        return selected;
    }
}
