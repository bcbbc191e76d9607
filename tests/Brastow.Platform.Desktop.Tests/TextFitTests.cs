using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Desktop.Tests;

/// <summary>
/// Every text of every screen fits its box in every shipped language at 1280×720 and 1024×768, laid out as the
/// window lays it out (the same font files and layout, measured without a window). Texts that only show in some
/// states (a shop's message, a locked badge) are included: each screen is built with all its parts switched on.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private static readonly Vector2[] Sizes = [new(1280f, 720f), new(1024f, 768f)];

    private readonly CaptureLogSink _log = new();
    private readonly TextRenderer _text;

    public TextFitTests()
    {
        ProcessState.Reset();
        Log.AddSink(_log);
        _text = TextRenderer.ForMeasuring(TextRenderer.FontSetup.ForGame());
    }

    public void Dispose()
    {
        _text.Dispose();
        ProcessState.Reset();
    }

    public static TheoryData<string> AllLanguages => [.. Languages.Codes];

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_text_of_every_screen_fits_its_box(string language)
    {
        Brastow.Game.Setup.GameSetup.Install();
        var manager = new GameObject("Services").AddComponent<LocalizationManager>();
        manager.StartCoroutine(manager.LoadLocalizedText(language));
        Assert.Equal(language, Texts.Language);
        var keys = KeysByText(manager.localizedText);

        var overflows = new List<string>();
        foreach (var size in Sizes)
        {
            CanvasRoot.ScreenSize = size;
            var screens = TemplatePaths.All.Where(Templates.Paths.Contains)
                .Select(path => (path, build: (Func<GameObject?>)(() => Templates.Instantiate(path))))
                .Append(("HUD", (Func<GameObject?>)(() => Brastow.Game.Missions.HudTemplate.Build().root)));
            foreach (var (path, build) in screens)
            {
                // A screen may make roots of its own beside its template's (a modal briefing, a dialog).
                var before = Canvases();
                if (build() is not { } built) continue;
                var roots = Canvases().Except(before).Select(Top).Append(built.transform).ToHashSet();
                foreach (var root in roots) SwitchOn(root.gameObject);
                foreach (var state in States(roots))
                {
                    foreach (var item in UiDrawList.Build())
                        if (item.graphic is Text label && item.visible && roots.Contains(Top(label.transform)) && Overflow(item, label) is { } why)
                            overflows.Add($"{path} at {size.X}×{size.Y}{state}: {keys.GetValueOrDefault(label.text, "(composed)")} \"{label.text}\" ({PathOf(label.transform)}) {why}");
                }
                // Destroyed at the end of a frame that never comes; switched off, they leave the next screen alone.
                foreach (var root in roots)
                {
                    root.gameObject.SetActive(false);
                    GameObject.Destroy(root.gameObject);
                }
            }
        }
        Assert.True(overflows.Count == 0, $"{overflows.Count} texts overflow in {language}:\n" + string.Join("\n", overflows.Distinct()));
    }

    /// <summary>
    /// The states of a screen whose texts differ: as built, then each level's and each mode's briefing on the
    /// selection screen. Yields a note for the failure line after setting each state up.
    /// </summary>
    private static IEnumerable<string> States(HashSet<Transform> roots)
    {
        yield return "";
        if (GameObject.FindObjectsOfType<Brastow.Game.Menus.MissionsPanelScript>(includeInactive: true).FirstOrDefault(m => roots.Contains(Top(m.transform))) is { } missions)
            for (var level = 1; level <= Brastow.Game.Menus.BriefingTexts.MissionBonusCash.Count; level++)
            {
                Brastow.Game.Shell.Constants.selectedLevel = level;
                missions.Fill();
                yield return $", briefing of level {level}";
            }
        if (GameObject.FindObjectsOfType<Brastow.Game.Menus.ModeDescription>(includeInactive: true).FirstOrDefault(m => roots.Contains(Top(m.transform))) is { } modes)
            for (var mode = 1; mode <= Brastow.Game.Menus.BriefingTexts.ModeCount; mode++)
            {
                Brastow.Game.Shell.Constants.selectedMode = mode;
                modes.Fill();
                yield return $", mode {mode}";
            }

        // Each store weapon's name in the boxes that show the weapon in hand, each level's name under a result menu's title.
        var armory = GameObject.FindObjectsOfType<Brastow.Game.Menus.InventoryManager>(includeInactive: true).FirstOrDefault(m => roots.Contains(Top(m.transform)));
        var briefing = GameObject.FindObjectsOfType<Brastow.Game.Menus.LevelSelectionListener>(includeInactive: true).FirstOrDefault(m => roots.Contains(Top(m.transform)))?.weaponName;
        var hud = GameObject.FindObjectsOfType<Brastow.Game.Missions.HudPlayerStatus>(includeInactive: true).FirstOrDefault(m => roots.Contains(Top(m.transform)))?.weaponName;
        if (armory != null || briefing != null || hud != null)
            for (var i = 0; i < Brastow.Game.Economy.StoreWeapons.All.Count; i++)
            {
                armory?.ShowGun(i);
                var name = Brastow.Game.Economy.StoreWeapons.All[i].shownName;
                if (briefing != null) briefing.text = name;
                if (hud != null) hud.text = name.ToUpperInvariant();
                yield return $", weapon {i}";
            }
        // Each objective the HUD can show: every level's own line and the general ones.
        if (GameObject.FindObjectsOfType<Brastow.Game.Missions.HudObjective>(includeInactive: true).FirstOrDefault(m => roots.Contains(Top(m.transform)))?.objective is { } objective)
            foreach (var key in Enumerable.Range(1, Brastow.Game.Menus.BriefingTexts.MissionBonusCash.Count).Select(Brastow.Game.Missions.HudObjective.LevelKey)
                         .Concat(["objective.eliminate", "objective.eliminate_hostages", "objective.survive"]))
            {
                objective.text = Texts.Get(key);
                yield return $", objective {key}";
            }
        string[] resultMenus = [Tags.ClearMenu, Tags.FailedMenu, Tags.PausedMenu];
        var subtitles = GameObject.FindObjectsOfType<Text>(includeInactive: true)
            .Where(t => t.gameObject.name == "Subtitle" && roots.Contains(Top(t.transform)) && resultMenus.Contains(Top(t.transform).gameObject.tag)).ToList();
        if (subtitles.Count > 0)
            for (var level = 1; level <= Brastow.Game.Menus.BriefingTexts.MissionBonusCash.Count; level++)
            {
                foreach (var subtitle in subtitles)
                    subtitle.text = Texts.Format("result.level_named", level, Texts.Get(Brastow.Game.Missions.LevelSet.NameKey(level)));
                yield return $", level {level}";
            }
    }

    // Parts a screen shows only in some states (a message strip, a badge, a dialog) are laid out too.
    private static void SwitchOn(GameObject obj)
    {
        if (!obj.activeSelf) obj.SetActive(true);
        foreach (var child in obj.transform.Children.ToList()) SwitchOn(child.gameObject);
    }

    /// <summary>Why the text does not fit, or null: a line wider than the box, or lines that do not fit its height.</summary>
    private string? Overflow(in UiDrawItem item, Text label)
    {
        var s = item.scale.Y;
        var key = new TextLayout.Key(
            label.text, (int)MathF.Round(item.rect.width), (int)MathF.Round(item.rect.height),
            MathF.Round(label.fontSize * s), label.resizeTextMinSize * s, label.resizeTextMaxSize * s,
            label.bold, label.horizontalOverflow == HorizontalWrapMode.Wrap, truncate: false,
            label.resizeTextForBestFit, label.lineSpacing);
        var layout = new TextLayout();
        layout.Update(key, _text);
        var widest = layout.Lines.Count == 0 ? 0f : layout.Lines.Max(l => l.Width);
        if (widest > key.width + 0.5f) return $"is {widest:0} px wide in a box of {key.width} px";
        // A box too low for one line is the template's look (a chip, a badge); a second line that does not fit is lost.
        if (layout.Lines.Count > 1 && layout.TotalHeight > key.height + 0.5f)
            return $"needs {layout.Lines.Count} lines ({layout.TotalHeight:0} px) in a box {key.height} px high";
        return null;
    }

    private static Dictionary<string, string> KeysByText(Dictionary<string, string> table)
    {
        var byText = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in table) byText.TryAdd(v, k);
        return byText;
    }

    private static HashSet<Transform> Canvases() =>
        [.. GameObject.FindObjectsOfType<Canvas>(includeInactive: true).Select(c => Top(c.transform))];

    private static Transform Top(Transform t) => t.parent == null ? t : Top(t.parent);

    private static string PathOf(Transform t) => t.parent == null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;
}
