using System.Text.Json.Serialization;

namespace Brastow.StandIns;

/// <summary>One scheduled reminder as kept in notifications.json.</summary>
public sealed record PendingReminder
{
    [JsonPropertyName("id")] public int Id { get; init; }
    [JsonPropertyName("title")] public string Title { get; init; } = "";
    [JsonPropertyName("text")] public string Text { get; init; } = "";

    /// <summary>When it falls due, in UTC.</summary>
    [JsonPropertyName("due")] public DateTime DueUtc { get; init; }

    [JsonPropertyName("badgeNumber")] public int BadgeNumber { get; init; } = -1;

    [JsonPropertyName("profile"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Profile { get; init; }

    [JsonPropertyName("userData"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public IReadOnlyDictionary<string, string>? UserData { get; init; }
}

/// <summary>The file's top-level object.</summary>
internal sealed class ReminderFile
{
    public const string FormatName = "brastow-reminders";

    [JsonPropertyName("format")] public string Format { get; set; } = FormatName;
    [JsonPropertyName("version")] public int Version { get; set; } = 1;
    [JsonPropertyName("pending")] public List<PendingReminder>? Pending { get; set; }
}

/// <summary>
/// The reminder file's serializer, made at compile time: the reflection-based one spends milliseconds of the
/// first frame building its metadata. Indented, as the file has always been written.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(ReminderFile))]
internal sealed partial class ReminderFileJson : JsonSerializerContext;
