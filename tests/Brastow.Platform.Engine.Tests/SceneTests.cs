/*
 * Covers scene switching and object templates. Scenes are registered with a name, an index and a
 * build action; LoadScene only requests a switch, which the host carries out at the end of the
 * frame. For that reason the tests call Host.Frame before looking at the new scene.
 */
using Brastow.Engine.UI;

namespace Brastow.Engine.Tests;

public class SceneTests : EngineTest
{
    [Fact]
    public void Load_takes_effect_at_end_of_frame_and_keeps_survivors()
    {
        SceneManager.Register("One", 0, () => new GameObject("one-thing"));
        SceneManager.Register("Two", 1, () => new GameObject("two-thing"));
        SceneManager.LoadFirstScene();
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var loadedSeen = new List<string>();
        // Subscribed after the first scene has loaded, so the list holds only the later switch to
        // "Two".
        SceneManager.sceneLoaded += loadedSeen.Add;

        var checkedMidFrame = false;
        new GameObject("switcher").AddComponent(new Act
        {
            OnUpdate = () =>
            {
                if (SceneManager.ActiveSceneName != "One") return;
                SceneManager.LoadScene("Two");
                // Runs after the request in the same frame. The flag starts out false, so it also
                // proves that this update ran and still found the old scene's object.
                checkedMidFrame = GameObject.Find("one-thing") != null;
            },
        });
        Host.Frame();
        Assert.True(checkedMidFrame);
        Assert.Equal("Two", SceneManager.ActiveSceneName);
        Assert.Null(GameObject.Find("one-thing"));
        Assert.NotNull(GameObject.Find("two-thing"));
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal(["Two"], loadedSeen);

        SceneManager.LoadScene(0);
        Host.Frame();
        Assert.Equal("One", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Time_since_level_load_restarts_with_each_scene()
    {
        SceneManager.Register("A", 0, () => { });
        SceneManager.LoadFirstScene();
        Host.RunFrames(60);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);
        // Loading the scene that is already active counts as a new load: the clock goes from one
        // second back to zero.
        SceneManager.LoadScene("A");
        Host.Frame();
        Assert.Equal(0f, Time.timeSinceLevelLoad, 3);
    }

    [Fact]
    public void Unknown_scene_is_an_error_and_nothing_changes()
    {
        SceneManager.Register("A", 0, () => new GameObject("a"));
        SceneManager.LoadFirstScene();
        SceneManager.LoadScene("Nope");
        SceneManager.LoadScene(7);
        Host.Frame();
        Assert.Equal("A", SceneManager.ActiveSceneName);
        // The unknown name and the unknown index each log one error.
        Assert.Equal(2, LogSink.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void Templates_create_their_root_or_warn_and_create_nothing()
    {
        Templates.Register("Menus/Thing", () => GameObject.CreateUI("Thing"));
        var made = Templates.Instantiate("Menus/Thing");
        Assert.NotNull(made);
        Assert.NotNull(made!.rectTransform);

        // Counted after the first template was created, so any object left behind by the failed
        // call would show up as a difference.
        var before = ObjectRegistry.ObjectCount;
        Assert.Null(Templates.Instantiate("Menus/Missing"));
        Assert.Equal(before, ObjectRegistry.ObjectCount);
        Assert.True(LogSink.Contains("Menus/Missing", LogLevel.Warning));
    }
}
