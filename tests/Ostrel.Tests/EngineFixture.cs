using Brastow.Engine;

namespace Ostrel.Tests;

/// <summary>A fresh process for each test: engine statics reset, log captured, a fixed-step host.</summary>
public abstract class EngineFixture : Brastow.Testing.FreshProcessTest, IDisposable
{
    // The library pays cash only through the game's account; its tests stand one in that saves like the game's.
    protected EngineFixture() => InstallCashAccount();

    /// <summary>Stands the cash account in again, as a new process of the game would at start-up.</summary>
    protected static void InstallCashAccount() => CashStatus.Account = new SavingCashAccount();

    private sealed class SavingCashAccount : ICashAccount
    {
        public void AddCash(int amount, string reason)
        {
            Prefs.SetInt(CashStatus.TotalCashKey, Prefs.GetInt(CashStatus.TotalCashKey, 0) + amount);
            Prefs.Save();
            CashStatus.RefreshVisible();
        }
    }

    public virtual void Dispose()
    {
        EndProcess();
        GC.SuppressFinalize(this);
    }

    protected static Dispatcher CreateDispatcher(string name = "Dispatcher") =>
        new GameObject(name).AddComponent<Dispatcher>();
}
