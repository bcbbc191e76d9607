/*
 * Drives a scene loader that covers the screen, waits a short while and then switches scenes. Two
 * small scenes are registered, each with its own loader, and the menu also has a button whose
 * clicks are counted to show whether the cover blocks input. The tests call LoadScene and then run
 * frames until the switch or the failure happens.
 */
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits.Tests;

public class LoadingScreenLoaderTests : Brastow.Testing.FreshProcessTest
{
    private int _menuClicks;

    public LoadingScreenLoaderTests()
    {
        SceneManager.Register("Menu", 0, BuildMenu);
        SceneManager.Register("Level", 1, () => LoadingScreenLoader.Create());
        SceneManager.LoadNow("Menu");
    }

    /// <summary>
    /// The button is stretched over its parent, so a click aimed at it fails only when something
    /// else lies on top.
    /// </summary>
    private void BuildMenu()
    {
        LoadingScreenLoader.Create();
        var play = GameObject.CreateUI("Play");
        play.rectTransform!.Stretch();
        play.AddComponent<Image>();
        var button = play.AddComponent<Button>();
        button.onClick.AddListener(() => _menuClicks++);
    }

    /// <summary>
    /// Searched again on each use, so after a switch it returns the new scene's loader, while a
    /// local variable still holds the old one.
    /// </summary>
    private static LoadingScreenLoader Loader => GameObject.FindObjectOfType<LoadingScreenLoader>()!;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused: the delay runs in real time
    public void The_cover_goes_up_at_once_fills_and_the_scene_loads_shortly_after(float timeScale)
    {
        Time.timeScale = timeScale;
        var loader = Loader;
        loader.LoadScene("Level");

        var cover = loader.cover!;
        Assert.True(cover.activeInHierarchy);
        Assert.Equal("Loading…", cover.GetComponentInChildren<Text>()!.text);
        Assert.False(Host.TryClick("Play").fired); // the screen below takes no clicks
        Assert.Equal(0, _menuClicks);

        var fills = new List<float>();
        Assert.True(Host.RunUntil(() =>
        {
            // Progress is sampled only while the menu is active, since the old loader goes away
            // with its scene.
            if (SceneManager.ActiveSceneName == "Menu") fills.Add(loader.progress);
            return SceneManager.ActiveSceneName == "Level";
        }, maxFrames: 120));
        Assert.True(fills.Count > 3); // not switched in the same frame or the next
        // Equal to its own sorted copy means that the progress never went backwards.
        Assert.Equal(fills.Order(), fills);
        Assert.True(fills[1] > 0f && fills[1] < fills[^1]);
        Assert.False(cover.IsAlive());
        Assert.Null(GameObject.Find("LoadingScreen"));
        Assert.False(Loader.isLoading); // the new scene's loader is ready
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_removes_the_cover()
    {
        var loader = Loader;
        loader.LoadScene("Nowhere");
        Assert.True(Host.RunUntil(() => !loader.isLoading, maxFrames: 120));
        Host.Frame();

        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.Contains("Nowhere", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("LoadingScreen"));
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        // The click counts again, which shows that the failed load left nothing over the menu.
        Host.Click("Play");
        Assert.Equal(1, _menuClicks);

        loader.LoadScene("Level"); // the loader takes the next request
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName == "Level", maxFrames: 120));
    }

    [Fact]
    public void A_second_request_while_loading_is_ignored_with_a_warning()
    {
        // The scene is registered so that the warning comes from the loader being busy and not
        // from an unknown name.
        Register("Other", 2);
        var loader = Loader;
        loader.LoadScene("Level");
        Host.RunFrames(5);
        loader.LoadScene("Other");

        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains("Other", StringComparison.Ordinal));
        Assert.Single(GameObject.FindObjectsOfType<Canvas>());
        Assert.True(Host.RunUntil(() => SceneManager.ActiveSceneName != "Menu", maxFrames: 120));
        // Runs on for a while after the switch, to catch an ignored request that was merely put
        // off.
        Host.RunFrames(60);
        Assert.Equal("Level", SceneManager.ActiveSceneName);
    }

    private static void Register(string name, int index) => SceneManager.Register(name, index, () => { });
}
