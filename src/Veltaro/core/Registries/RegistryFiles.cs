using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Veltaro;

/// <summary>How the small registry files (JSON objects of asset ids and names) are read.</summary>
internal static class RegistryFiles
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // the shipped registries' forms are known when the game is built; any other form is reflected over
        TypeInfoResolver = JsonTypeInfoResolver.Combine(new ContentJsonContext(), new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>
    /// The registry's file read into <typeparamref name="T"/>; null, with an error naming the registry, when the
    /// file is missing or malformed.
    /// </summary>
    public static T? Read<T>(BaseAssetRegistry registry, string? text) where T : class
    {
        string who = FileOf(registry);
        if (text == null)
        {
            GameDebug.LogError(who + ": its file is missing");
            return null;
        }
        return Parse<T>(text, who);
    }

    /// <summary>The registry and its file as the log names them: "SpritesRegistry (config/Sprites.json)".</summary>
    public static string FileOf(BaseAssetRegistry registry)
    {
        string name = registry.Source?.Name is { Length: > 0 } n ? n : registry.GetType().Name;
        return registry.Source?.Path is { Length: > 0 } path ? name + " (" + path + ")" : name;
    }

    /// <summary>JSON text read into <typeparamref name="T"/>; null, with an error naming <paramref name="who"/>, when malformed.</summary>
    public static T? Parse<T>(string text, string who) where T : class
    {
        try
        {
            T? value = JsonSerializer.Deserialize<T>(text, Options);
            if (value == null)
                GameDebug.LogError(who + ": the file is empty");
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            GameDebug.LogError(who + " is malformed: " + e.Message);
            return null;
        }
    }

    /// <summary>A reference to the asset with that id, named after its manifest entry (empty id and name for an empty id).</summary>
    public static T Reference<T>(BaseAssetRegistry registry, string? guid) where T : AssetWeakReference, new()
    {
        string id = guid ?? string.Empty;
        string name = id.Length > 0 ? registry.Manager?.Index.Find(id)?.Name ?? string.Empty : string.Empty;
        return new T { guid = id, name = name };
    }

    public static AssetWeakReference[] References(BaseAssetRegistry registry, string?[]? guids) =>
        (guids ?? []).Select(g => Reference<AssetWeakReference>(registry, g)).ToArray();
}
