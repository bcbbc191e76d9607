using System.Collections;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Game.Shell;

/// <summary>The message panel of a screen: shown with a text for a while, then hidden, then an optional follow-up.</summary>
public static class MessagePanel
{
    /// <summary>
    /// Starts the message routine on <paramref name="owner"/>: shows <paramref name="panel"/> with
    /// <paramref name="msg"/> in its first text, waits, hides it and runs <paramref name="then"/>. The caller
    /// stops an earlier routine first when a new message replaces it.
    /// </summary>
    public static Routine Show(Component owner, GameObject? panel, string msg, object wait, Action? then = null) =>
        owner.StartCoroutine(Run(panel, msg, wait, then));

    private static IEnumerator Run(GameObject? panel, string msg, object wait, Action? then)
    {
        if (panel != null)
        {
            panel.SetActive(true);
            if (panel.GetComponentInChildren<Text>() is { } text) text.text = msg;
        }
        yield return wait;
        panel?.SetActive(false);
        then?.Invoke();
    }
}
