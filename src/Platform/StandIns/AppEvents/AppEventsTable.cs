using System.Globalization;
using System.Text.Json;

namespace Brastow.StandIns;

/// <summary>Prints the last app events of a data folder as a table (the <c>brastow events</c> tool).</summary>
public static class AppEventsTable
{
    private static readonly string[] Headers = ["TIME (UTC)", "KIND", "NAME", "VALUE", "PARAMETERS"];

    /// <summary>
    /// Writes the last <paramref name="count"/> events of <paramref name="dataFolder"/> to
    /// <paramref name="output"/>, oldest first. A line that is not a readable record is shown as such.
    /// Returns the number of events shown.
    /// </summary>
    public static int Print(TextWriter output, string dataFolder, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        var path = JsonLinesAppEventStore.PathIn(dataFolder);
        if (!File.Exists(path))
        {
            output.WriteLine($"No app events recorded yet ({path}).");
            return 0;
        }

        // Grows with the lines read, so a huge count costs no more than the file holds.
        var last = new Queue<(int number, string text)>();
        var total = 0;
        using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
        {
            for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
            {
                if (line.Length == 0) continue;
                total++;
                if (last.Count == count) last.Dequeue();
                last.Enqueue((total, line));
            }
        }
        if (total == 0)
        {
            output.WriteLine($"No app events recorded yet ({path}).");
            return 0;
        }

        var rows = last.Select(l => Row(l.number, l.text)).ToList();
        output.WriteLine($"Last {rows.Count} of {total} app events in {path}:");
        var widths = Enumerable.Range(0, Headers.Length)
            .Select(i => Math.Max(Headers[i].Length, rows.Max(r => r[i].Length)))
            .ToArray();
        WriteRow(output, Headers, widths);
        foreach (var row in rows) WriteRow(output, row, widths);
        return rows.Count;
    }

    private static string[] Row(int number, string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Unreadable(number);
            var time = Text(root, "time");
            if (DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
                time = t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
            return [time, Text(root, "kind"), Text(root, "name"), Text(root, "value"), Text(root, "parameters")];
        }
        catch (JsonException)
        {
            return Unreadable(number);
        }
    }

    private static string[] Unreadable(int number) => ["-", "(unreadable)", $"line {number}", "-", "-"];

    private static string Text(JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out var value)) return "-";
        return value.ValueKind switch
        {
            JsonValueKind.Null or JsonValueKind.Undefined => "-",
            JsonValueKind.String => value.GetString()!,
            _ => value.GetRawText(),
        };
    }

    private static void WriteRow(TextWriter output, string[] cells, int[] widths)
    {
        var padded = cells.Select((c, i) => i == cells.Length - 1 ? c : c.PadRight(widths[i]));
        output.WriteLine(string.Join("  ", padded).TrimEnd());
    }
}
