using Brastow.Engine;

namespace Ostrel;

/// <summary>A screen that shows the saved cash balance and can read it again (the main menu, the store).</summary>
public interface ICashDisplay
{
    /// <summary>Shows "TotalCash" as it is saved now. Main thread.</summary>
    void UpdateCash();
}

/// <summary>The game's one entry point for cash, as the services library sees it.</summary>
public interface ICashAccount
{
    /// <summary>
    /// Adds <paramref name="amount"/> (zero or more) to "TotalCash", writes the save file before returning and
    /// refreshes every visible cash display. <paramref name="reason"/> names the source for the log. Main thread.
    /// </summary>
    void AddCash(int amount, string reason);
}

/// <summary>
/// Where the services library pays cash (store buttons, video rewards): through the game's
/// <see cref="Account"/> when one is installed, else into "TotalCash" itself, in both cases saved at once so a
/// crash right after a purchase or a reward loses nothing. Main thread.
/// </summary>
public static class CashStatus
{
    /// <summary>The saved cash balance.</summary>
    public const string TotalCashKey = "TotalCash";

    /// <summary>The game's cash entry point; installed by the game at start-up, null in the library's own tests.</summary>
    public static ICashAccount? Account { get; set; }

    /// <summary>
    /// Pays <paramref name="amount"/> into the cash, saved at once, and refreshes the visible cash displays and
    /// <paramref name="display"/> (a display that is not a live component is not found by the refresh). Main thread.
    /// </summary>
    public static void AddCash(int amount, string reason, ICashDisplay? display = null)
    {
        if (Account is { } account)
        {
            account.AddCash(amount, reason);
        }
        else
        {
            Prefs.SetInt(TotalCashKey, Prefs.GetInt(TotalCashKey, 0) + amount);
            Prefs.Save();
            RefreshVisible();
        }
        if (display != null && display is not Component { isActiveAndEnabled: true }) display.UpdateCash();
    }

    /// <summary>Asks every cash display on an active object to read the balance again. Main thread.</summary>
    public static void RefreshVisible()
    {
        foreach (var display in GameObject.FindObjectsOfType<ICashDisplay>()) display.UpdateCash();
    }

    internal static void Reset() => Account = null;
}
