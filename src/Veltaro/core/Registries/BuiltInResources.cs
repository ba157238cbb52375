namespace Veltaro;

/// <summary>
/// The resources built into the program, found by name (for example "Audios/AudioRegistry" or
/// "Material/GrayMaterial"). Each name has a factory that makes the resource on its first load; later loads
/// give the same object. Unknown names, failing factories and resources of another type give null with a
/// logged reason.
/// </summary>
public static class BuiltInResources
{
    // one host's resources: the factories by name and what they made, the game's own put in when it is made
    private sealed class Table
    {
        public readonly Dictionary<string, Func<object?>> Factories = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);

        public Table() => AddDefaults(this);
    }

    private static Table T => GameContext.Current.Part<Table>();

    /// <summary>Makes (or replaces) the resource of that name; a loaded copy of an earlier factory is forgotten.</summary>
    public static void Register(string name, Func<object?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        Register(T, name, factory);
    }

    private static void Register(Table t, string name, Func<object?> factory)
    {
        lock (t)
        {
            t.Factories[name] = factory;
            t.Loaded.Remove(name);
        }
    }

    /// <summary>Removes the resource of that name; false when there was none.</summary>
    public static bool Unregister(string name)
    {
        Table t = T;
        lock (t)
        {
            t.Loaded.Remove(name);
            return t.Factories.Remove(name);
        }
    }

    public static bool Exists(string name)
    {
        Table t = T;
        lock (t)
            return t.Factories.ContainsKey(name);
    }

    /// <summary>The resource of that name as a <typeparamref name="T"/>, made on first use; null when there is none.</summary>
    public static T? Load<T>(string name) where T : class
    {
        object? resource = Load(name);
        if (resource == null || resource is T)
            return resource as T;
        GameDebug.LogWarning("Built-in resource " + name + " is a " + resource.GetType().Name + ", not a " + typeof(T).Name);
        return null;
    }

    /// <summary>The resource of that name, made on first use; null (logged) when there is none or it cannot be made.</summary>
    public static object? Load(string name)
    {
        Func<object?>? factory;
        Table t = T;
        lock (t)
        {
            if (name != null && t.Loaded.TryGetValue(name, out object? known))
                return known;
            if (name == null || !t.Factories.TryGetValue(name, out factory))
            {
                GameDebug.LogWarning("Built-in resource " + (name ?? "(null)") + " does not exist");
                return null;
            }
        }
        object? made;
        try
        {
            made = factory();
        }
        catch (Exception e)
        {
            GameDebug.LogException(e, "Making the built-in resource " + name);
            return null;
        }
        if (made == null)
        {
            GameDebug.LogWarning("Built-in resource " + name + " could not be made");
            return null;
        }
        lock (t)
        {
            // Another thread may have made it meanwhile: keep the first.
            if (t.Loaded.TryGetValue(name, out object? first))
                return first;
            t.Loaded[name] = made;
        }
        return made;
    }

    /// <summary>Back to the game's own resources only (tests).</summary>
    internal static void ResetToDefaults() => GameContext.Current.SetPart(new Table());

    private static void AddDefaults(Table t)
    {
        Register(t, AudioRegistry.ResourceName, static () => AudioRegistry.Synthesise());
        Register(t, ResManager.GrayMaterialName, static () => UiMaterial.Grey);
        Register(t, ResManager.TextGrayMaterialName, static () => new UiMaterial("TextGrayMaterial", GraphicLook.Grey));
        Register(t, ResManager.SideMaterialName, static () => new UiMaterial("SkillQualityStyle", GraphicLook.Normal));
        Register(t, ResManager.ShadowMaterialName, static () => UiMaterial.Silhouette);
        Register(t, ResManager.LightingShaderName, static () => new UiMaterial(ResManager.LightingMaterialName, GraphicLook.Normal));
    }
}
