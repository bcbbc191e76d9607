/*
 * Covers loading a JSON language file into the LocalizationManager, looking up keys in it and
 * filling text widgets from it. Most tests write files into a temporary folder, add a manager and
 * run a frame, in which the default file is loaded. Pointing the streaming assets path at a local
 * HTTP server switches the same loader to a web request, which needs real time instead of a fixed
 * number of frames. Results are judged by IsReady, by the static look-up and by log lines, since a
 * failed load is reported there and does not throw.
 */
using System.Text.Json;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel.Tests.Support;

public sealed class LocalizationTests : SupportTestBase
{
    /// <summary>
    /// The second entry carries an extra "note" member, so a load of this text also shows that
    /// unknown members are tolerated.
    /// </summary>
    private const string ThreeKeys = """
        { "items": [
            { "key": "play", "value": "Play" },
            { "key": "store", "value": "Store", "note": "ignored" },
            { "key": "quit", "value": "Quit?" } ] }
        """;

    public LocalizationTests() => Application.streamingAssetsPath = Folder;

    /// <summary>
    /// The manager is given the bare name and adds ".json" itself, so the file is written with that
    /// ending.
    /// </summary>
    private void WriteLanguage(string name, string text) => File.WriteAllText(Path.Combine(Folder, name + ".json"), text);

    private LocalizationManager AddManager(string file = "en")
    {
        var go = new GameObject("Services");
        var manager = go.AddComponent<LocalizationManager>();
        // Set after the component is attached, which is early enough because the load starts on
        // the first frame and not on attachment.
        manager.defaultLanguageFile = file;
        return manager;
    }

    [Fact]
    public void A_file_with_three_keys_loads_and_answers_each_key()
    {
        WriteLanguage("en", ThreeKeys);
        var manager = AddManager();
        // Before the first frame nothing is loaded, and the look-up answers an empty string
        // instead of the not-found text.
        Assert.Equal("", LocalizationManager.GetLocalizedValue("play"));

        Host.Frame();

        Assert.True(manager.IsReady());
        Assert.Contains("Data loaded, dictionary contains: 3 entries", Log.Messages(LogLevel.Info));
        Assert.Equal("Play", LocalizationManager.GetLocalizedValue("play"));
        Assert.Equal("Store", LocalizationManager.GetLocalizedValue("store"));
        Assert.Equal("Quit?", LocalizationManager.GetLocalizedValue("quit"));
        // The key is appended directly to the message, with no space between them.
        Assert.Equal("Localized text not foundmissing.key", LocalizationManager.GetLocalizedValue("missing.key"));
    }

    /// <summary>
    /// An absent or empty file is a warning, while text that cannot be used is an error. A null
    /// text means no file is written at all; the "null-items" row instead writes a file holding the
    /// JSON literal null.
    /// </summary>
    [Theory]
    [InlineData("missing", null, LogLevel.Warning, "Cannot find file!")]
    [InlineData("empty", "", LogLevel.Warning, "is empty")]
    [InlineData("malformed", "{ \"items\": [ { \"key\": \"a\", ", LogLevel.Error, "is not valid")]
    [InlineData("wrong-type", "{ \"items\": [ { \"key\": \"a\", \"value\": 5 } ] }", LogLevel.Error, "is not valid")]
    [InlineData("no-items", "{ \"entries\": [] }", LogLevel.Error, "has no \"items\" array")]
    [InlineData("null-items", "null", LogLevel.Error, "has no \"items\" array")]
    [InlineData("no-key", "{ \"items\": [ { \"value\": \"v\" } ] }", LogLevel.Error, "entry 0 has no \"key\"")]
    [InlineData("repeated", "{ \"items\": [ { \"key\": \"a\", \"value\": \"1\" }, { \"key\": \"a\", \"value\": \"2\" } ] }", LogLevel.Error, "\"a\" appears more than once")]
    public void A_bad_language_file_leaves_the_manager_not_ready_without_a_crash(string name, string? text, LogLevel level, string logged)
    {
        if (text != null) WriteLanguage(name, text);
        var manager = AddManager(name);

        Host.RunFrames(30);

        Assert.False(manager.IsReady());
        // In the repeated-key row "a" was already read into the table, yet the look-up stays empty
        // because the manager is not ready.
        Assert.Equal("", LocalizationManager.GetLocalizedValue("a"));
        Assert.DoesNotContain(Log.Messages(LogLevel.Info), m => m.StartsWith("Data loaded", StringComparison.Ordinal));
        Assert.True(Log.Contains(logged, level), $"expected a {level} line containing {logged}");
    }

    /// <summary>
    /// Reading stops at the second "a": "a" and "b" are already stored, "c" is not reached. A later
    /// change must keep readiness, not table content, as the test for serving values.
    /// </summary>
    [Fact]
    public void Entries_before_a_repeated_key_stay_in_the_table_but_are_not_served()
    {
        WriteLanguage("en", """{ "items": [ { "key": "a", "value": "1" }, { "key": "b", "value": "2" }, { "key": "a", "value": "3" }, { "key": "c", "value": "4" } ] }""");
        var manager = AddManager();

        Host.Frame();

        // Sorted because a dictionary promises no order of its keys.
        Assert.Equal(["a", "b"], manager.localizedText.Keys.Order());
        Assert.Equal("", LocalizationManager.GetLocalizedValue("b"));
    }

    [Fact]
    public void A_missing_file_is_reported_once_and_the_start_up_keeps_waiting_until_a_later_load_succeeds()
    {
        var manager = AddManager();
        // Ten frames with one warning show that the manager does not retry by itself; recovery
        // takes an explicit load, as done below with "fr".
        Host.RunFrames(10);
        Assert.Single(Log.Messages(LogLevel.Warning), "Cannot find file!");

        WriteLanguage("fr", ThreeKeys);
        manager.StartCoroutine(manager.LoadLocalizedText("fr"));
        Host.Frame();

        Assert.True(manager.IsReady());
        Assert.Equal("Play", LocalizationManager.GetLocalizedValue("play"));
    }

    [Fact]
    public void A_later_load_replaces_the_table_and_a_failed_one_keeps_the_manager_ready()
    {
        WriteLanguage("en", ThreeKeys);
        WriteLanguage("de", """{ "items": [ { "key": "play", "value": "Spielen" } ] }""");
        var manager = AddManager();
        Host.Frame();

        // No frame runs before the next look-up: a load from a local file finishes inside
        // StartCoroutine.
        manager.StartCoroutine(manager.LoadLocalizedText("de"));
        Assert.Equal("Spielen", LocalizationManager.GetLocalizedValue("play"));
        // The table is replaced, not merged, so a key missing from the new language is not found
        // even though the earlier file had it.
        Assert.Equal("Localized text not foundstore", LocalizationManager.GetLocalizedValue("store"));

        // A failed load still clears the table, but readiness once gained is kept. IsReady
        // therefore does not promise that the table has entries.
        manager.StartCoroutine(manager.LoadLocalizedText("absent"));
        Assert.True(manager.IsReady());
        Assert.Empty(manager.localizedText);
    }

    [Fact]
    public void A_localized_look_up_answers_empty_without_a_manager_and_after_it_is_destroyed()
    {
        Assert.Equal("", LocalizationManager.GetLocalizedValue("play"));
        WriteLanguage("en", ThreeKeys);
        var manager = AddManager();
        Host.Frame();

        // The destruction takes effect with the following frame, after which the static instance
        // is null and look-ups fall back to the empty string.
        GameObject.Destroy(manager.gameObject);
        Host.Frame();

        Assert.Null(LocalizationManager.instance);
        Assert.Equal("", LocalizationManager.GetLocalizedValue("play"));
    }

    /// <summary>
    /// AddManager gives each manager its own object, so removing the second does not touch the
    /// first. The single "Data loaded" line shows that the second did not load the file as well.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        WriteLanguage("en", ThreeKeys);
        var first = AddManager();
        var second = AddManager();

        Host.Frame();

        Assert.Same(first, LocalizationManager.instance);
        Assert.False(second.gameObject.IsAlive());
        Assert.True(first.gameObject.IsAlive());
        Assert.Single(Log.Messages(LogLevel.Info), m => m.StartsWith("Data loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_packaged_folder_is_fetched_with_a_web_get()
    {
        using var server = new FixedResponseServer(200, ThreeKeys);
        Application.streamingAssetsPath = server.BaseUrl + "/assets";
        var manager = AddManager();

        Host.Frame();
        // The request is still under way after the first frame, so the look-up is empty here,
        // unlike with a local file.
        Assert.Equal("", LocalizationManager.GetLocalizedValue("play"));
        Assert.True(RunUntilReal(manager.IsReady));

        Assert.All(server.RequestLines, line => Assert.Equal("GET /assets/en.json HTTP/1.1", line));
        Assert.Equal("Quit?", LocalizationManager.GetLocalizedValue("quit"));
        Assert.Contains("Data loaded, dictionary contains: 3 entries", Log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// The status code is not consulted: the 404 page fails because HTML is not JSON. An empty body
    /// leaves no warning or error, whereas an empty local file logs a warning.
    /// </summary>
    [Theory]
    [InlineData(200, "", null)]
    [InlineData(404, "<html>Not Found</html>", "is not valid")]
    public void A_web_body_is_used_whatever_the_status_and_a_bad_one_leaves_the_manager_not_ready(int status, string body, string? error)
    {
        using var server = new FixedResponseServer(status, body);
        Application.streamingAssetsPath = server.BaseUrl;
        var manager = AddManager();
        // Started by hand to get a routine whose IsDone can end the wait; readiness cannot,
        // because it does not come in these cases.
        var routine = manager.StartCoroutine(manager.LoadLocalizedText("en"));

        Assert.True(RunUntilReal(() => routine.IsDone));

        Assert.False(manager.IsReady());
        if (error == null) Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        else Assert.True(Log.Contains(error, LogLevel.Error));
    }

    [Fact]
    public void A_refused_connection_is_logged_and_leaves_the_manager_not_ready()
    {
        int port;
        // The server is opened to obtain a free port and disposed at once, so that nothing listens
        // there when the manager connects.
        using (var probe = new FixedResponseServer(200, "")) port = probe.Port;
        Application.streamingAssetsPath = $"http://127.0.0.1:{port}";
        var manager = AddManager();
        var routine = manager.StartCoroutine(manager.LoadLocalizedText("en"));

        Assert.True(RunUntilReal(() => routine.IsDone));

        Assert.False(manager.IsReady());
        Assert.True(Log.Contains("request to", LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_language_file_loads_with_unique_non_empty_texts()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        Application.streamingAssetsPath = shipped;
        var manager = AddManager();

        Host.Frame();

        // On failure the whole log is shown, since the reason for a rejected file is found there.
        Assert.True(manager.IsReady(), string.Join("\n", Log.Entries.Select(e => e.Message)));
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(shipped, "en.json")));
        // Equal counts mean that no array entry was dropped or merged on its way into the table.
        Assert.Equal(doc.RootElement.GetProperty("items").GetArrayLength(), manager.localizedText.Count);
        Assert.All(manager.localizedText, pair => Assert.False(string.IsNullOrEmpty(pair.Value), pair.Key));
        Assert.Equal("We miss you!", LocalizationManager.GetLocalizedValue("reminder.title"));
    }

    private static Text AddLabel(string key)
    {
        var go = GameObject.CreateUI("Label " + key);
        var text = go.AddComponent<Text>();
        text.text = "template";
        // The object is inactive while the component is added, so the key is in place before
        // activation can start it. The "template" text lets a test tell an overwritten label from
        // an untouched one.
        go.SetActive(false);
        go.AddComponent<LocalizedText>().key = key;
        go.SetActive(true);
        return text;
    }

    /// <summary>
    /// Creation order decides the result: the first label runs before the manager's load and gets
    /// an empty string, the later two run after it. The three extra frames show that a label is not
    /// filled again once the texts are available.
    /// </summary>
    [Fact]
    public void A_localized_text_fills_its_widget_once_on_its_first_frame()
    {
        WriteLanguage("en", ThreeKeys);
        var early = AddLabel("play");
        AddManager();
        var late = AddLabel("store");
        var unknown = AddLabel("nope");

        Host.Frame();

        // The first label ran before the manager had loaded, so it keeps the empty text.
        Assert.Equal("", early.text);
        Assert.Equal("Store", late.text);
        Assert.Equal("Localized text not foundnope", unknown.text);
        Host.RunFrames(3);
        Assert.Equal("", early.text);
    }

    [Fact]
    public void A_localized_text_without_a_text_widget_is_reported()
    {
        // The object has no Text component, so there is nothing to fill; the component warns and
        // the frame goes on.
        var go = GameObject.CreateUI("Bare");
        go.AddComponent<LocalizedText>().key = "play";

        Host.Frame();

        Assert.True(Log.Contains("has no text widget", LogLevel.Warning));
    }
}
