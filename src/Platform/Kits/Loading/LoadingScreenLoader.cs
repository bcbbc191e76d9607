using System.Collections;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>
/// Loads a scene by name behind a loading screen: a full-screen cover with Localized.Text("loading.text", "Loading…") and a progress bar
/// comes up at once, and the scene is requested after <see cref="delay"/> seconds of real time, so the cover
/// is drawn before the switch even while the game is paused. The game finds the loader by searching the
/// scene for it. All members run on the main thread.
/// </summary>
public sealed class LoadingScreenLoader : Component
{
    /// <summary>Real-time seconds between the cover appearing and the scene switch.</summary>
    public float delay = 0.4f;

    /// <summary>Drawn above every screen of the game.</summary>
    public int sortingOrder = 5000;

    private GameObject? _cover;
    private Image? _fill;

    public bool isLoading { get; private set; }

    /// <summary>The loading screen while it is up.</summary>
    public GameObject? cover => _cover;

    /// <summary>How far the bar is filled, 0 to 1.</summary>
    public float progress => _fill?.fillAmount ?? 0f;

    /// <summary>Puts a loader on a new object of the scene being built. Main thread, from a scene's builder.</summary>
    public static LoadingScreenLoader Create() => new GameObject("LoadingScreenLoader").AddComponent<LoadingScreenLoader>();

    /// <summary>
    /// Covers the screen and loads <paramref name="sceneName"/> shortly after. A request while a load is under
    /// way is ignored with a warning; a name missing from the scene list logs an error and removes the cover.
    /// </summary>
    public void LoadScene(string sceneName)
    {
        if (isLoading)
        {
            Log.Warning($"LoadingScreenLoader: already loading; '{sceneName}' ignored.");
            return;
        }
        isLoading = true;
        BuildCover();
        StartCoroutine(Load(sceneName));
    }

    private IEnumerator Load(string sceneName)
    {
        var waited = 0f;
        while (waited < delay)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
            // The bar stops short of full until the switch is really asked for.
            _fill!.fillAmount = 0.9f * MathF.Min(1f, waited / delay);
        }
        if (!SceneManager.Exists(sceneName))
        {
            Log.Error($"LoadingScreenLoader: scene '{sceneName}' is not in the scene list.");
            EndLoad();
            yield break;
        }
        _fill!.fillAmount = 1f;
        SceneManager.LoadScene(sceneName);
        // A loader that survives scene loads must be ready for the next request.
        yield return null;
        EndLoad();
    }

    private void EndLoad()
    {
        if (_cover.IsAlive()) GameObject.Destroy(_cover);
        _cover = null;
        _fill = null;
        isLoading = false;
    }

    protected override void OnDestroy()
    {
        if (_cover.IsAlive()) GameObject.Destroy(_cover);
    }

    private void BuildCover()
    {
        var root = Ui.Root("LoadingScreen", sortingOrder);
        root.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.08f);
        Ui.Label(root, "Text", Localized.Text("loading.text", "Loading…"), UiRect.Centre(new Vector2(600f, 60f), new Vector2(0f, -40f)), 40, style: FontStyle.Bold);
        var fill = Ui.Bar(root, "Bar", UiRect.Centre(new Vector2(520f, 18f), new Vector2(0f, 30f)), UiTheme.Gold, UiTheme.Surface);
        _cover = root;
        _fill = fill;
    }
}
