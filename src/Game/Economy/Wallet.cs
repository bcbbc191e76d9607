using System.Globalization;
using Brastow.Engine;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Economy;

/// <summary>What the wallet holds, each under its saved key.</summary>
public enum Stock
{
    /// <summary>"TotalCash".</summary>
    Cash,

    /// <summary>"TotalGranades".</summary>
    Granades,

    /// <summary>"TotalMedikits".</summary>
    Medikits,

    /// <summary>"totalenergy".</summary>
    Energy,
}

/// <summary>
/// The one place that changes the player's cash and consumables: daily rewards, store buttons, the purchase
/// controller, video rewards, shops and level or wave rewards all go through it. Every change is written to
/// the save file before the call returns (atomically, like every save), so a crash right after a claim, a
/// purchase or a reward loses nothing; then every visible cash display is refreshed. Balances saturate at
/// <see cref="int.MaxValue"/> instead of wrapping. Main thread.
/// </summary>
public static class Wallet
{
    /// <summary>The services library's view of this wallet; installed by the game's set-up at start.</summary>
    public static readonly ICashAccount Account = new CashAccount();

    /// <summary>The saved key of <paramref name="stock"/>.</summary>
    public static string KeyOf(Stock stock) => stock switch
    {
        Stock.Cash => SavedKeys.TotalCash,
        Stock.Granades => SavedKeys.TotalGranades,
        Stock.Medikits => SavedKeys.TotalMedikits,
        Stock.Energy => SavedKeys.TotalEnergy,
        _ => throw new ArgumentOutOfRangeException(nameof(stock), stock, null),
    };

    /// <summary>The saved balance of <paramref name="stock"/> (0 when absent).</summary>
    public static int Balance(Stock stock) => Prefs.GetInt(KeyOf(stock), 0);

    /// <summary>The saved cash balance.</summary>
    public static int Cash => Balance(Stock.Cash);

    /// <summary>Adds <paramref name="amount"/> cash, saved at once. <paramref name="reason"/> names the source in the log.</summary>
    public static void AddCash(int amount, string reason) => Add(reason, (Stock.Cash, amount));

    /// <summary>Takes <paramref name="amount"/> cash when the player has that much (saved at once); false, changing nothing, otherwise.</summary>
    public static bool TrySpendCash(int amount, string reason) => TryTake(Stock.Cash, amount, reason);

    /// <summary>
    /// Adds every amount (each zero or more) to its stock and writes the save once for all of them, so a bundle
    /// (a deal of cash and energy) is never half paid. Main thread.
    /// </summary>
    public static void Add(string reason, params (Stock stock, int amount)[] items)
    {
        foreach (var (stock, amount) in items)
            ArgumentOutOfRangeException.ThrowIfNegative(amount, nameof(items));
        foreach (var (stock, amount) in items)
        {
            if (amount == 0) continue;
            var now = (int)Math.Min(int.MaxValue, (long)Balance(stock) + amount);
            Prefs.SetInt(KeyOf(stock), now);
            Log.Info($"Wallet: +{amount.ToString(CultureInfo.InvariantCulture)} {stock} ({reason}), now {now.ToString(CultureInfo.InvariantCulture)}.");
        }
        Commit();
    }

    /// <summary>Takes <paramref name="amount"/> (zero or more) of <paramref name="stock"/> when there is that much, saved at once; false, changing nothing, otherwise.</summary>
    public static bool TryTake(Stock stock, int amount, string reason)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var have = Balance(stock);
        if (have < amount) return false;
        Prefs.SetInt(KeyOf(stock), have - amount);
        Log.Info($"Wallet: -{amount.ToString(CultureInfo.InvariantCulture)} {stock} ({reason}), now {(have - amount).ToString(CultureInfo.InvariantCulture)}.");
        Commit();
        return true;
    }

    private static void Commit()
    {
        Prefs.Save();
        CashStatus.RefreshVisible();
    }

    private sealed class CashAccount : ICashAccount
    {
        public void AddCash(int amount, string reason) => Wallet.AddCash(amount, reason);
    }
}
