using Brastow.Engine;

namespace Ostrel;

/// <summary>A screen that shows the saved cash balance and can read it again (the main menu, the store).</summary>
public interface ICashDisplay
{
    /// <summary>Shows "TotalCash" as it is saved now. Main thread.</summary>
    void UpdateCash();
}

/// <summary>Lets the main menu's cash display follow a purchase that paid out cash.</summary>
public static class CashStatus
{
    public const string MainMenuTag = "MainMenu";

    /// <summary>
    /// If a scene object tagged "MainMenu" exists, asks every cash display on it (or below it) to read the
    /// balance again. Main thread.
    /// </summary>
    public static void RefreshMainMenu()
    {
        var menu = GameObject.FindWithTag(MainMenuTag);
        if (menu == null) return;
        foreach (var display in menu.GetComponentsInChildren<ICashDisplay>()) display.UpdateCash();
    }
}
