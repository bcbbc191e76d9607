using Brastow.Engine;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The store and rating links of the menus. Where no browser can be started (a desktop without xdg-open), the
/// button would do nothing at all: the link goes to the clipboard instead and the menu says so. Main thread.
/// </summary>
public static class MenuLinks
{
    public static string NoBrowser => Texts.Get("links.no_browser");

    /// <summary>Opens <paramref name="url"/>, or copies it and shows <see cref="NoBrowser"/> in <paramref name="message"/> for three seconds.</summary>
    public static void Open(string url, Component owner, GameObject? message)
    {
        if (Application.OpenURL(url)) return;
        Clipboard.Current.SetText(url);
        Log.Info("MenuLinks: no browser; the link was copied to the clipboard.");
        if (message != null) MessagePanel.Show(owner, message, NoBrowser, new WaitForSecondsRealtime(3f));
    }
}
