using System.Collections;
using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;

namespace Brastow.Game.Economy;

/// <summary>
/// The energy display of the selection screen: the count out of 10, a row of icons, the refill countdown
/// (one point per <see cref="recoveryTimeInMinutes"/> while below 10, only while this screen is open), the
/// progress bar, and the store button beside them. Writes the quit date when the application quits.
/// Main thread.
/// </summary>
public sealed class EnergyManager : Component
{
    /// <summary>The refill threshold, the first-run value and the "/10" of the display.</summary>
    public const int Cap = 10;

    /// <summary>Story levels on the grid, for the progress display.</summary>
    public const int LevelCount = 15;

    /// <summary>The live energy component, or null.</summary>
    public static EnergyManager? instance;

    public int recoveryTimeInMinutes = 10;
    public Text? timer;
    public Text? energyText;
    public Text? progressText;
    public Image? progressFillImage;
    public DateTime currentDate;
    public TimeSpan difference;
    public int currentEnergy;
    public int differenceTime;
    public Image?[] Energy = [];
    public float minutes;
    public float seconds;
    public bool stop;
    public float modedTime;
    public float differenceSeconds;

    private bool _started;

    /// <summary>The live component, or null when it was destroyed.</summary>
    public static EnergyManager? Live => instance.IsAlive() ? instance : null;

    protected override void Start()
    {
        if (Live != null && instance != this) return;
        instance = this;
        _started = true;
        if (!Prefs.HasKey(SavedKeys.TotalEnergy)) Prefs.SetInt(SavedKeys.TotalEnergy, Cap);
        if (!Prefs.HasKey(SavedKeys.SysString)) Prefs.SetString(SavedKeys.SysString, PackedDate.NowText());
        CalculateProgress();
        currentEnergy = Prefs.GetInt(SavedKeys.TotalEnergy, 0);
        currentDate = Clock.Now;
        difference = currentDate - QuitDate();
        differenceSeconds = difference.Seconds;
        differenceTime = difference.Minutes;
        foreach (var icon in Energy)
            if (icon.IsAlive()) icon!.gameObject.SetActive(false);
        CheckEnergy();
        UpdateEnergy();
        modedTime = differenceTime % 10;
        StartCoroutine(TimerText());
    }

    /// <summary>The stored quit date; damaged text counts as now (the next quit writes a good one).</summary>
    private DateTime QuitDate()
    {
        var text = Prefs.GetString(SavedKeys.SysString, "");
        if (PackedDate.Parse(text) is { } date) return date;
        Log.Warning($"EnergyManager: \"{SavedKeys.SysString}\" holds '{text}', not a packed date; the countdown starts from now.");
        return currentDate;
    }

    protected override void Update()
    {
        if (!_started || stop) return;
        differenceSeconds -= Time.deltaTime;
        minutes = modedTime;
        seconds = differenceSeconds;
        if (modedTime < 1f && seconds < 0f)
        {
            modedTime = recoveryTimeInMinutes;
            differenceSeconds = 0f;
            Prefs.SetInt(SavedKeys.TotalEnergy, Prefs.GetInt(SavedKeys.TotalEnergy, 0) + 1);
            Prefs.Save();
            currentEnergy = Prefs.GetInt(SavedKeys.TotalEnergy, 0);
            CheckEnergy();
        }
        if (seconds < 0f)
        {
            modedTime -= 1f;
            differenceSeconds = 59f;
        }
    }

    /// <summary>Runs the countdown while energy is below the cap and shows or hides its text.</summary>
    public void CheckEnergy()
    {
        stop = currentEnergy >= Cap;
        if (timer.IsAlive()) timer!.gameObject.SetActive(!stop);
        UpdateEnergy();
    }

    /// <summary>Reads "totalenergy" again and shows it; icons already shown stay shown.</summary>
    public void UpdateEnergy()
    {
        currentEnergy = Prefs.GetInt(SavedKeys.TotalEnergy, 0);
        if (energyText.IsAlive()) energyText!.text = currentEnergy.ToString(CultureInfo.InvariantCulture) + "/10";
        for (var i = 0; i < currentEnergy && i < Energy.Length; i++)
            if (Energy[i].IsAlive()) Energy[i]!.gameObject.SetActive(true);
    }

    /// <summary>The share of the story levels unlocked, as a bar and a whole percentage.</summary>
    public void CalculateProgress()
    {
        var (fill, percent) = Progress(Prefs.GetInt(SavedKeys.UnlockedLevels, 0));
        if (progressFillImage.IsAlive()) progressFillImage!.fillAmount = fill;
        if (progressText.IsAlive()) progressText!.text = percent;
    }

    /// <summary>The bar's fill and the percentage text for <paramref name="unlocked"/> levels; halves round to even.</summary>
    public static (float fill, string percent) Progress(int unlocked)
    {
        var fill = unlocked / (float)LevelCount;
        var percent = Math.Round(unlocked / (double)LevelCount * 100.0, MidpointRounding.ToEven);
        return (fill, percent.ToString(CultureInfo.InvariantCulture) + "%");
    }

    /// <summary>The store button beside the energy display.</summary>
    public void Store()
    {
        Sfx.Play(SoundNames.ButtonClick);
        Templates.Instantiate(TemplatePaths.StoreMenu);
    }

    /// <summary>The countdown as the display shows it: minutes, and seconds with two digits.</summary>
    public static string CountdownText(float minutes, float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, seconds);

    private IEnumerator TimerText()
    {
        var wait = new WaitForSeconds(0.2f);
        while (!stop)
        {
            if (timer.IsAlive()) timer!.text = CountdownText(minutes, seconds);
            yield return wait;
        }
    }

    protected override void OnApplicationQuit()
    {
        Prefs.SetString(SavedKeys.SysString, PackedDate.NowText());
        Prefs.Save();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
