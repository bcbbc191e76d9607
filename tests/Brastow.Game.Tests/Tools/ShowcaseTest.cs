using Brastow.Tools;

namespace Brastow.Game.Tests;

/// <summary>A game test that can also open the developer scenes, which the program adds after the game's own.</summary>
public abstract class ShowcaseTest : GameTest
{
    protected ShowcaseTest() => ToolScenes.Register();
}
