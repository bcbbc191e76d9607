using System.Runtime.CompilerServices;
using Brastow.Engine;
using Brastow.Game.Shell;

namespace Brastow.Game.Setup;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameSetup
{
    /// <summary>Registers the scene list (logo first, "Desert" at index 1) and every template built so far (the developer scenes are the tools' own), and hands the services library the game's cash entry point.</summary>
    public static void Install()
    {
        Ostrel.CashStatus.Account = Economy.Wallet.Account;
        SavedKeys.InstallRanges();
        Scenes.Register();
        GameScreens.RegisterAll();
        Brastow.Kits.ShooterTemplates.Register();
    }

    [ModuleInitializer]
    internal static void RegisterReset() => ProcessState.Register(ResetStatics);

    /// <summary>Returns every static of the game to its launch value.</summary>
    private static void ResetStatics()
    {
        Constants.Reset();
        AudioManager.ResetInstance();
        SoundBank.Reset();
        Languages.SystemChoice = null;
        Economy.Purchaser.ResetStatics();
        Economy.EnergyManager.ResetStatics();
        Menus.InventoryManager.ResetStatics();
        Economy.StoreWeapons.Reset();
        Menus.LevelSelectionListener.ResetStatics();
        Menus.ScrollViewAutoScroll.ResetStatics();
        Menus.MissionsPanelScript.ResetStatics();
        Menus.ModeDescription.ResetStatics();
        Menus.ChaptersDescriptionScript.ResetStatics();
        Menus.MainMenuListener.ResetStatics();
        Menus.BackKey.ResetStatics();
    }
}
