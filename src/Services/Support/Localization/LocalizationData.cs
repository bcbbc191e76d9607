using System.Text.Json.Serialization;

namespace Ostrel;

/// <summary>The language file's top-level object: one entry per text.</summary>
public sealed class LocalizationData
{
    [JsonPropertyName("items")]
    public LocalizationItem[]? items { get; set; }
}

/// <summary>One text of the language file.</summary>
public sealed class LocalizationItem
{
    [JsonPropertyName("key")]
    public string? key { get; set; }

    [JsonPropertyName("value")]
    public string? value { get; set; }
}

/// <summary>
/// The language file's serializer, made at compile time: the reflection-based one spends milliseconds of the
/// first frame building its metadata.
/// </summary>
[JsonSerializable(typeof(LocalizationData))]
internal sealed partial class LocalizationDataJson : JsonSerializerContext;
