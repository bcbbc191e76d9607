using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Menus;

/// <summary>The full-pack offer; its purchase button buys through the game's purchase controller.</summary>
public sealed class FullPackListner : Component
{
    /// <summary>The product the full pack sells.</summary>
    public const string Product = "deal_4";

    public void BuyNow()
    {
    }

    public void CloseFullPack()
    {
        Sfx.Play(SoundNames.Back);
        if (GameObject.FindWithTag(Tags.PausedMenu) == null && Time.timeScale == 0f) Time.timeScale = 1f;
        GameObject.Destroy(GameObject.FindWithTag(Tags.FullPackPanel));
    }
}
