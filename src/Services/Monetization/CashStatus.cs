using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// A screen that shows the saved cash balance and can read it again (the main menu, the store). It hears of a
/// change while it is shown: <see cref="CashStatus.Show"/> when it is enabled, <see cref="CashStatus.Hide"/> when
/// it is not.
/// </summary>
public interface ICashDisplay
{
    /// <summary>Shows "TotalCash" as it is saved now. Main thread.</summary>
    void UpdateCash();
}

/// <summary>A cash display on a scene object: shown, and so refreshed on every change, while it is enabled.</summary>
public abstract class CashDisplay : Component, ICashDisplay
{
    protected override void OnEnable() => CashStatus.Show(this);

    protected override void OnDisable() => CashStatus.Hide(this);

    /// <inheritdoc/>
    public abstract void UpdateCash();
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
/// Where the services library pays cash (store buttons, video rewards): through the game's <see cref="Account"/>,
/// the one writer of "TotalCash", which saves at once so a crash right after a purchase or a reward loses nothing
/// and then tells the shown cash displays. Main thread.
/// </summary>
public static class CashStatus
{
    /// <summary>The saved cash balance.</summary>
    public const string TotalCashKey = "TotalCash";

    private static readonly List<ICashDisplay> Shown = new();

    /// <summary>The game's cash entry point; installed by the game at start-up (tests install a fake one).</summary>
    public static ICashAccount? Account { get; set; }

    /// <summary>
    /// Pays <paramref name="amount"/> into the cash through <see cref="Account"/>, and refreshes
    /// <paramref name="display"/> too when it is not one of the shown displays. Main thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">No account is installed: the pay-out would be lost.</exception>
    public static void AddCash(int amount, string reason, ICashDisplay? display = null)
    {
        var account = Account ?? throw new InvalidOperationException($"No cash account is installed to pay {amount} ({reason}).");
        account.AddCash(amount, reason);
        if (display != null && !Shown.Contains(display)) display.UpdateCash();
    }

    /// <summary>From now on <paramref name="display"/> hears of every change of the cash (call it when it is enabled).</summary>
    public static void Show(ICashDisplay display)
    {
        if (!Shown.Contains(display)) Shown.Add(display);
    }

    /// <summary>The display is no longer shown (call it when it is disabled or destroyed).</summary>
    public static void Hide(ICashDisplay display) => Shown.Remove(display);

    /// <summary>Asks every shown cash display to read the balance again; the account calls it after each change. Main thread.</summary>
    public static void RefreshVisible()
    {
        // Backwards, so a display that hides itself (or another) while refreshing skips no one still shown.
        for (var i = Shown.Count - 1; i >= 0; i--)
            if (i < Shown.Count) Shown[i].UpdateCash();
    }

    internal static void Reset()
    {
        Account = null;
        Shown.Clear();
    }
}
