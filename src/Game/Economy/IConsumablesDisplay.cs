namespace Brastow.Game.Economy;

/// <summary>What a screen in a level shows of the player's grenades and medikits (the HUD); the shops refresh it after a purchase.</summary>
public interface IConsumablesDisplay
{
    /// <summary>Reads "TotalGranades" again and shows the use or the buy button. Main thread.</summary>
    void BuyAndUpdateGranadesStatus();

    /// <summary>Reads "TotalMedikits" again and shows the use or the buy button. Main thread.</summary>
    void BuyAndUpdateMedikitStatus();
}
