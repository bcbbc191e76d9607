using Brastow.Engine;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Brastow.Kits;

namespace Brastow.Game.Menus;

/// <summary>Pays a claimed daily reward into the cash through the <see cref="Wallet"/> (saved at once). Sits beside the daily-rewards panel; main thread.</summary>
public sealed class IntegrationDailyRewards : Component
{
    private DailyRewardsPanel? _panel;

    protected override void OnEnable()
    {
        _panel = GetComponent<DailyRewardsPanel>();
        if (_panel == null)
        {
            Log.Warning("IntegrationDailyRewards: no daily-rewards panel beside it; claims are not paid.");
            return;
        }
        _panel.prizeClaimed += OnPrizeClaimed;
    }

    protected override void OnDisable()
    {
        if (_panel != null) _panel.prizeClaimed -= OnPrizeClaimed;
    }

    private void OnPrizeClaimed(int day)
    {
        var reward = _panel!.GetReward(day);
        Log.Info(reward.unit);
        Log.Info(reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Wallet.AddCash(reward.amount, "daily reward, day " + day.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Registers the daily-rewards template under "Menus/DailyRewardsLandscapeCustom". Main thread, at start-up.</summary>
    public static void Register() => GameTemplates.Register(TemplatePaths.DailyRewards, BuildPanel);

    /// <summary>The daily-rewards template with its pay-out companion.</summary>
    public static GameObject BuildPanel()
    {
        var root = DailyRewardsPanel.Build();
        root.AddComponent<IntegrationDailyRewards>();
        // On the panel's canvas, so it takes the back key only while it shows.
        if (root.GetComponent<DailyRewardsPanel>()?.canvas is { } canvas) BackKey.On(canvas, () => root.GetComponent<DailyRewardsPanel>()?.Close());
        return root;
    }
}
