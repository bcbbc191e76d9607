using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The level briefing: the orders and bonus of <see cref="Constants.selectedLevel"/>, filled whenever the panel is enabled.</summary>
public sealed class MissionsPanelScript : Component
{
    public static MissionsPanelScript? Instance;

    public string[] description = [.. BriefingTexts.Levels];
    public int[] missionBonusCash = [.. BriefingTexts.MissionBonusCash];
    public Text? bonusCashText;
    public Text? descriptionText;

    /// <summary>The briefing's heading, "MISSION n"; may be absent.</summary>
    public Text? titleText;
    public int currentLevel;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => Fill();

    /// <summary>Shows the entry of the selected level; an index outside the tables leaves the texts as they are.</summary>
    public void Fill()
    {
        var index = Constants.selectedLevel - 1;
        currentLevel = index;
        if (index >= 0 && index < missionBonusCash.Length && bonusCashText != null)
            bonusCashText.text = missionBonusCash[index].ToString(CultureInfo.InvariantCulture);
        Briefing.Show(description, index, descriptionText);
        if (index >= 0 && index < missionBonusCash.Length && titleText != null)
            titleText.text = Texts.Format("briefing.mission_title", index + 1);
    }

    internal static void ResetStatics() => Instance = null;
}

/// <summary>The mode description: the paragraph of <see cref="Constants.selectedMode"/>, filled whenever the panel is enabled.</summary>
public sealed class ModeDescription : Component
{
    public static ModeDescription? Instance;

    public string[] description = [.. BriefingTexts.Modes];
    public Text? descriptionText;
    public int currentChapter;

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => Fill();

    public void Fill()
    {
        currentChapter = Constants.selectedMode - 1;
        Briefing.Show(description, currentChapter, descriptionText);
    }

    internal static void ResetStatics() => Instance = null;
}

/// <summary>The chapter description: the paragraph of <see cref="Constants.selectedChapter"/> (which nothing sets, so the template's text stays).</summary>
public sealed class ChaptersDescriptionScript : Component
{
    public static ChaptersDescriptionScript? Instance;

    public string[] description = [.. BriefingTexts.Chapters];
    public Text? descriptionText;
    public int currentChapter;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        currentChapter = Constants.selectedChapter - 1;
        Briefing.Show(description, currentChapter, descriptionText);
    }

    internal static void ResetStatics() => Instance = null;
}

/// <summary>Restarts the mode menu's entrance whenever it is enabled.</summary>
public sealed class ModeAnimStart : Component
{
    public MenuIntro? anim;

    protected override void OnEnable()
    {
        anim = GameObject.FindWithTag(Tags.ModeMenu)?.GetComponent<MenuIntro>();
        anim?.Restart();
    }
}

/// <summary>A screen's entrance: its canvas group fades in over a quarter second of real time.</summary>
public sealed class MenuIntro : Component
{
    public const float Seconds = 0.25f;

    private float _t;

    public void Restart() => _t = 0f;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = MathUtil.Clamp01(_t / Seconds);
    }
}

/// <summary>What the three briefing panels share.</summary>
internal static class Briefing
{
    /// <summary>Shows entry <paramref name="index"/> of <paramref name="table"/>; an index outside it leaves the text as it is.</summary>
    public static void Show(string[] table, int index, Text? text)
    {
        if (index >= 0 && index < table.Length && text != null) text.text = table[index];
    }
}
