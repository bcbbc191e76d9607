using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>A game of ours: its title, the language key of its line of description, its store link.</summary>
public sealed record MoreGame(string title, string blurbKey, string url);

/// <summary>The more-games panel: each button opens its store link in the browser (no shell).</summary>
public sealed class MoreGamesListener : Component
{
    /// <summary>The games shown, with their links (a setting).</summary>
    public static IReadOnlyList<MoreGame> Games =
    [
        new("Brastow: Desert Ops", "more.game1_blurb", "https://play.google.com/store/apps/dev?id=brastow.games"),
        new("Sky Patrol", "more.game2_blurb", "https://play.google.com/store/apps/details?id=com.brastow.skypatrol"),
        new("Convoy Run", "more.game3_blurb", "https://play.google.com/store/apps/details?id=com.brastow.convoy"),
    ];

    /// <summary>Where the panel says that a link was copied for want of a browser.</summary>
    public Text? status;

    public void RateUsUrl(string Url)
    {
        Sfx.Play(SoundNames.ButtonClick);
        MenuLinks.Open(Url, this, status?.gameObject);
    }

    public void CloseMoreGames()
    {
        Sfx.Play(SoundNames.Back);
        GameObject.Destroy(gameObject);
    }
}

/// <summary>
/// Shares the game's store page and opens it for rating. On the desktop, sharing copies the subject and
/// the link to the clipboard and says so.
/// </summary>
public sealed class Share : Component
{
    public static string LinkCopied => Texts.Get("more.link_copied");

    public string subject = "Brastow";
    public string body = Economy.StoreSettings.RateGooglePlayUrl;

    /// <summary>Where "Link copied" is shown for a moment.</summary>
    public Text? status;

    private Routine? _status;

    public void RateUs() => MenuLinks.Open(body, this, status?.gameObject);

    public void OnAndroidTextSharingClick()
    {
        Sfx.Play(SoundNames.ButtonClick);
        Clipboard.Current.SetText(subject + " " + body);
        Log.Info("Share: the store link was copied to the clipboard.");
        StopCoroutine(_status);
        _status = MessagePanel.Show(this, status?.gameObject, LinkCopied, new WaitForSecondsRealtime(2f));
    }
}
