using System.Collections;
using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// Loads the language file from the streaming-assets folder when it starts and answers look-ups
/// by key. All members run on the main thread; the web request of a packaged folder completes on a
/// pool thread and is only read back on the main thread.
/// </summary>
/// <remarks>Its Start reads a file and needs no window, so the window host runs it while the window opens.</remarks>
[StartBeforeFirstFrame]
public class LocalizationManager : Component
{
    /// <summary>The live manager, or null.</summary>
    public static LocalizationManager? instance;

    /// <summary>Prefix of the answer for a key that is not in the table.</summary>
    public static string missingTextString = DefaultMissingTextString;

    internal const string DefaultMissingTextString = "Localized text not found";

    // One client for the process: sockets are pooled and reused across loads.
    private static readonly Lazy<HttpClient> Http = new(() => new HttpClient());

    /// <summary>The loaded table; replaced by an empty one at the start of every load.</summary>
    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);

    /// <summary>True once a load has filled the table; never set back to false.</summary>
    public bool isReady;

    /// <summary>The language file's name without extension; set on the scene.</summary>
    public string defaultLanguageFile = "en";

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => StartCoroutine(StartUp());

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IEnumerator StartUp()
    {
        yield return LoadLocalizedText(defaultLanguageFile);
        while (instance == null || !instance.isReady) yield return null;
    }

    /// <summary>
    /// A routine (start it with <see cref="Component.StartCoroutine"/>) that loads
    /// <paramref name="fileName"/> + ".json" from the streaming-assets folder into the table.
    /// Runs on the main thread; a packaged folder ("://" in the path) is fetched with a web GET.
    /// </summary>
    public IEnumerator LoadLocalizedText(string fileName)
    {
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        // The name may come from a save file: it must stay inside the content folder.
        if (!LanguageFile.IsPlainName(fileName))
        {
            Log.Error($"Refused the language file name '{fileName}': only a plain name inside the content folder is loaded.");
            yield break;
        }
        var path = Path.Combine(Application.streamingAssetsPath, fileName + ".json");
        var json = "";

        if (path.Contains("://", StringComparison.Ordinal))
        {
            var request = Fetch(path);
            while (!request.IsCompleted) yield return null;
            json = request.Result;
        }
        else if (File.Exists(path))
        {
            try { json = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot read language file {path}: {e.Message}");
                yield break;
            }
            // An empty body from the web stays silent; an empty shipped file is a broken build.
            if (json.Length == 0) Log.Warning($"Language file {path} is empty; texts stay empty.");
        }
        else
        {
            Log.Warning("Cannot find file!");
            Log.Warning($"Language file {path} is missing; texts stay empty.");
        }

        if (string.IsNullOrEmpty(json)) yield break;
        if (Fill(json, path, fileName)) isReady = true;
    }

    /// <summary>Parses the file into the table in file order; false (with an error line) when it is unusable.</summary>
    private bool Fill(string json, string path, string fileName)
    {
        if (!LanguageFile.TryFill(json, path, localizedText)) return false;
        Log.Info("Data loaded, dictionary contains: " + localizedText.Count + " entries");
        Texts.Use(fileName, localizedText);
        return true;
    }

    // Runs on a pool thread; the routine polls the task from the main thread. The request's status
    // is not checked: whatever body arrived is used, and a failed request leaves the text empty.
    private static async Task<string> Fetch(string url)
    {
        try
        {
            using var response = await Http.Value.GetAsync(url).ConfigureAwait(false);
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or ArgumentException or UriFormatException or NotSupportedException)
        {
            Log.Warning($"Language file request to {url} failed: {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// The text for <paramref name="key"/>: empty while no live manager is ready, the missing-text
    /// prefix followed by the key when the table lacks it. Main thread.
    /// </summary>
    public static string GetLocalizedValue(string key)
    {
        var manager = instance;
        if (!manager.IsAlive() || !manager!.isReady) return "";
        return manager.localizedText.TryGetValue(key, out var text) ? text : missingTextString + key;
    }

    /// <summary>Whether this manager has loaded a table.</summary>
    public bool IsReady() => isReady;
}
