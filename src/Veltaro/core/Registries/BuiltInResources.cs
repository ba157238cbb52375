using Veltaro.Engine.UI;

namespace Veltaro;

/// <summary>
/// The resources built into the program, found by name (for example "Audios/AudioRegistry" or
/// "Material/GrayMaterial"). Each name has a factory that makes the resource on its first load; later loads
/// give the same object. Unknown names, failing factories and resources of another type give null with a
/// logged reason.
/// </summary>
public static class BuiltInResources
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<object?>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);

    static BuiltInResources() => AddDefaults();

    /// <summary>Makes (or replaces) the resource of that name; a loaded copy of an earlier factory is forgotten.</summary>
    public static void Register(string name, Func<object?> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (Gate)
        {
            Factories[name] = factory;
            Loaded.Remove(name);
        }
    }

    /// <summary>Removes the resource of that name; false when there was none.</summary>
    public static bool Unregister(string name)
    {
        lock (Gate)
        {
            Loaded.Remove(name);
            return Factories.Remove(name);
        }
    }

    public static bool Exists(string name)
    {
        lock (Gate)
            return Factories.ContainsKey(name);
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
        lock (Gate)
        {
            if (name != null && Loaded.TryGetValue(name, out object? known))
                return known;
            if (name == null || !Factories.TryGetValue(name, out factory))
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
        lock (Gate)
        {
            // Another thread may have made it meanwhile: keep the first.
            if (Loaded.TryGetValue(name, out object? first))
                return first;
            Loaded[name] = made;
        }
        return made;
    }

    /// <summary>Back to the game's own resources only (tests).</summary>
    internal static void ResetToDefaults()
    {
        lock (Gate)
        {
            Factories.Clear();
            Loaded.Clear();
        }
        AddDefaults();
    }

    private static void AddDefaults()
    {
        Register(AudioRegistry.ResourceName, static () => AudioRegistry.Synthesise());
        Register(ResManager.GrayMaterialName, static () => UiMaterial.Grey);
        Register(ResManager.TextGrayMaterialName, static () => new UiMaterial("TextGrayMaterial", GraphicLook.Grey));
        Register(ResManager.SideMaterialName, static () => new UiMaterial("SkillQualityStyle", GraphicLook.Normal));
        Register(ResManager.ShadowMaterialName, static () => UiMaterial.Silhouette);
        Register(ResManager.LightingShaderName, static () => new UiMaterial(ResManager.LightingMaterialName, GraphicLook.Normal));
    }
}
