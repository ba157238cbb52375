using System.Text.Json.Serialization;

namespace Veltaro;

// How the JSON files the game starts with are read: the serializer's knowledge of each file's form is made when the
// game is built, so reading them at start-up reflects over no type and makes no code as the game runs. The options a
// file is read with (comments, trailing commas, fields only) stay where the file is read; these contexts add only
// the metadata.

/// <summary>The group manifests and the registry files of the shipped content.</summary>
[JsonSerializable(typeof(GroupManifest))]
[JsonSerializable(typeof(MainComponentsRegistry.FileForm), TypeInfoPropertyName = "MainComponentsFile")]
[JsonSerializable(typeof(SampleFactory.FileForm), TypeInfoPropertyName = "SampleDocumentsFile")]
[JsonSerializable(typeof(PrefabRegistry.FileForm), TypeInfoPropertyName = "PrefabsFile")]
[JsonSerializable(typeof(ImageRegistry.FileForm), TypeInfoPropertyName = "ImagesFile")]
[JsonSerializable(typeof(SpritesRegistry.FileForm), TypeInfoPropertyName = "SpritesFile")]
[JsonSerializable(typeof(SpriteAtlas.FileForm), TypeInfoPropertyName = "SpriteAtlasFile")]
[JsonSerializable(typeof(LanguageRegistry.FileForm), TypeInfoPropertyName = "LanguagesFile")]
[JsonSerializable(typeof(GuideRegistry.FileForm), TypeInfoPropertyName = "GuidesFile")]
internal sealed partial class ContentJsonContext : JsonSerializerContext;

/// <summary>The game configuration: its public fields and their nested records, colours as "#RRGGBB[AA]".</summary>
[JsonSourceGenerationOptions(IncludeFields = true, Converters = [typeof(ColorJsonConverter)])]
[JsonSerializable(typeof(GameConfiguration))]
internal sealed partial class ConfigurationJsonContext : JsonSerializerContext;
