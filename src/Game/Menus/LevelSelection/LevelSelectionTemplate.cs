/*
 * Builds the level selection screen in code and draws the chosen weapon's picture on it. Build
 * makes a LevelSelectionListener and an EnergyManager first; the private builders bind buttons to
 * their methods and store the new controls in their fields, and only then do both become
 * components of the root. The mode tiles start visible, while the story grid, the mode description
 * and the briefing start hidden and are handed to the listener. Build names each large weapon
 * sprite after its weapon, and WeaponPicture looks that name up to replace its icon when it
 * changes.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Economy;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>
/// The selection screen: the energy card, the mode tiles with their description, the story grid of 15
/// levels with locks, and the briefing with the chosen weapon and the start button.
/// </summary>
public static class LevelSelectionTemplate
{
    /// <summary>Energy a story start costs.</summary>
    public const int StartPrice = 1;

    /// <summary>
    /// Sets the number of level buttons, the width of their row and the length of lockArray, and
    /// MainMenuListener.ContinueLevel clamps to it. A larger value needs as many entries in
    /// BriefingTexts.MissionBonusCash, and a matching total in MainMenuListener.ProgressText, which
    /// writes its own 15.
    /// </summary>
    public const int LevelCount = 15;

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public static void Register() => GameTemplates.Register(TemplatePaths.LevelSelectionMenu, Build);

    /// <summary>
    /// Returns the root with both controllers on it. MainMenuListener.Continue fetches the
    /// LevelSelectionListener from the instantiated root to open the briefing, so that component
    /// has to stay on the root and not on a child.
    /// </summary>
    public static GameObject Build()
    {
        var screen = new LevelSelectionListener();
        var energy = new EnergyManager();
        var parts = ScreenFrame.Build("LevelSelectionMenu", Tags.ModeMenu, Texts.Get("selection.title"), screen.BacktoMainMenu);
        parts.root.AddComponent<MenuIntro>();
        // EnergyManager is given the header's energy text on the next line, so the status chips
        // must not write to it as well.
        parts.root.GetComponent<StatusChips>()!.followEnergy = false;
        energy.energyText = parts.energy;
        var body = parts.body;

        EnergyCard(body, energy);
        BuildModes(body, screen);
        BuildGrid(body, screen);
        BuildBriefing(parts.root, screen);

        var toast = ScreenFrame.Message(parts.root, UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(560f, 84f)), UiTheme.Cancel);
        // Above the store that opens with it.
        var layer = toast.AddComponent<Canvas>();
        // Gives the toast an order of its own instead of its parent's. At DialogOrder + 10 it also
        // stands 20 above the briefing, which is built at DialogOrder - 10.
        layer.overrideSorting = true;
        layer.sortingOrder = UiTheme.DialogOrder + 10;
        screen._DialoguePanel = toast;

        var weapons = StoreWeapons.All;
        // Both arrays follow the order of StoreWeapons.All, so one index means the same weapon in
        // each. These sprites must carry w.name, since WeaponPicture finds the weapon by that
        // text; the smaller ones carry w.model.
        screen.realWeaponsImges = weapons.Select(w => new Sprite(w.name, 256f, 128f)).ToArray();
        screen.weaponsImgesArray = weapons.Select(w => new Sprite(w.model, 64f, 64f)).ToArray();
        parts.root.AddComponent(screen);
        BackKey.On(parts.root, screen.Back);
        parts.root.AddComponent(energy);
        return parts.root;
    }

    private static void EnergyCard(GameObject body, EnergyManager energy)
    {
        var card = Ui.Window(body, "EnergyCard", UiRect.At(new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(400f, 132f), new Vector2(1f, 0f))).gameObject;
        Ui.Label(card, "Caption", Texts.Get("selection.energy"), UiRect.TopLeft(new Vector2(20f, 10f), new Vector2(160f, 30f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        energy.timer = Ui.Label(card, "Timer", "", UiRect.TopLeft(new Vector2(140f, 10f), new Vector2(160f, 30f)), UiTheme.SmallSize, ScreenFrame.Energy, FontStyle.Bold, TextAnchor.MiddleRight);
        var icons = new Image?[EnergyManager.Cap];
        // Slots are 22 wide at a step of 28: slot 0 starts at x 20, slot 3 at 20 + 3 * 28 = 104.
        // The store button begins at 400 - 16 - 64 = 320, so ten slots fit, the last ending at
        // 294, while an eleventh would end at 322 and run under it.
        for (var i = 0; i < icons.Length; i++)
        {
            var slot = Ui.Image(card, "Slot" + i.ToString(CultureInfo.InvariantCulture), UiRect.TopLeft(new Vector2(20f + i * 28f, 46f), new Vector2(22f, 34f)), UiTheme.Surface, ImageShape.RoundedRectangle);
            slot.cornerRadius = 5f;
            // The manager gets this inner cell, not the slot around it, so a change to the cell
            // leaves the slot's frame in place.
            icons[i] = Ui.Image(slot.gameObject, "Cell", UiRect.Fill(3f), ScreenFrame.Energy, ImageShape.RoundedRectangle);
            icons[i]!.cornerRadius = 4f;
        }
        energy.Energy = icons;
        Ui.Button(card, "Store", "+", UiRect.At(new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(64f, 64f), new Vector2(1f, 0f)), UiTheme.Confirm, energy.Store, UiTheme.TitleSize);

        Ui.Label(card, "CampaignCaption", Texts.Get("selection.campaign"), UiRect.TopLeft(new Vector2(20f, 90f), new Vector2(120f, 28f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        energy.progressFillImage = Ui.Bar(card, "Progress", UiRect.TopLeft(new Vector2(130f, 98f), new Vector2(170f, 14f)), UiTheme.Gold, UiTheme.Surface);
        energy.progressText = Ui.Label(card, "Percent", "", UiRect.TopLeft(new Vector2(306f, 90f), new Vector2(80f, 28f)), UiTheme.SmallSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Builds the step the screen opens on; unlike the story grid, this group is left active. A
    /// tile calls SelectMode and the Continue button InitializeMode, so picking a mode and entering
    /// it are separate clicks.
    /// </summary>
    private static void BuildModes(GameObject body, LevelSelectionListener screen)
    {
        var modes = Ui.Group(body, "Modes", new UiRect(Vector2.Zero, Vector2.One, Half, new Vector2(0f, 0f), Vector2.Zero));
        screen.modeSelectionPanel = modes;
        Ui.Label(modes, "Heading", Texts.Get("selection.choose"), UiRect.TopLeft(new Vector2(40f, 40f), new Vector2(700f, 50f)), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);

        Tile(modes, "Story", Texts.Get("selection.story"), Texts.Get("selection.story_note"), 0, UiTheme.Primary, () => screen.SelectMode(1));
        Tile(modes, "Survival", Texts.Get("selection.survival"), Texts.Get("selection.survival_note"), 1, UiTheme.Cancel, () => screen.SelectMode(2));
        // The third mode's description stays in the table, but no tile shows until the mode leads somewhere.

        var hint = Ui.Label(modes, "Hint", Texts.Get("selection.pick_mode"), UiRect.At(new Vector2(0f, 1f), new Vector2(40f, -60f), new Vector2(1000f, 100f), new Vector2(0f, 1f)),
            UiTheme.BodySize, UiTheme.Muted, FontStyle.Italic, TextAnchor.MiddleLeft);
        screen.modeDemoText = hint.gameObject;

        // Shares the bottom of the screen with the hint: the hint spans 60 to 160 up from the
        // edge, this window 24 to 224. They would overlap if both showed, so the window starts
        // hidden and the listener holds both.
        var description = Ui.Window(modes, "ModeDescription", new UiRect(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(-80f, 200f))).gameObject;
        // Starts 28 from the left and is 330 narrower than the window, so it ends 302 from the
        // right. The Continue button takes the last 288 (260 plus a margin of 28), which leaves 14
        // between them.
        var text = Ui.Label(description, "Text", "", new UiRect(Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(-330f, -24f)),
            UiTheme.BodySize, UiTheme.Ink, FontStyle.Normal, TextAnchor.MiddleLeft);
        ((RectTransform)text.transform).pivot = new Vector2(0f, 0.5f);
        description.AddComponent(new ModeDescription { descriptionText = text });
        screen.modeContinue = Ui.Button(description, "Continue", Texts.Get("common.continue"), UiRect.At(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(260f, 84f), new Vector2(1f, 0.5f)), UiTheme.Confirm, screen.InitializeMode, UiTheme.HeadingSize).gameObject;
        description.SetActive(false);
        screen.ModeDescriptionPanel = description;
    }

    private static void Tile(GameObject parent, string name, string caption, string note, int column, Color color, Action onClick) =>
        ScreenFrame.BigButton(parent, name, caption, note, UiRect.TopLeft(new Vector2(40f + column * 250f, 176f), new Vector2(230f, 150f)), color, onClick);

    private static void BuildGrid(GameObject body, LevelSelectionListener screen)
    {
        var story = Ui.Group(body, "Story", new UiRect(Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero));
        story.tag = Tags.StoryMenu;
        screen.levelSelection = story;
        Ui.Button(story, "Modes", Texts.Get("selection.modes"), UiRect.TopLeft(new Vector2(40f, 46f), new Vector2(170f, 58f)), UiTheme.Neutral, screen.BacktoModeSelectionfromStory);
        Ui.Label(story, "Heading", Texts.Get("selection.story_missions"), UiRect.TopLeft(new Vector2(230f, 50f), new Vector2(520f, 50f)), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Label(story, "Hint", Texts.Get("selection.scroll_hint"),
            UiRect.At(new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(1000f, 40f), new Vector2(0f, 1f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Italic, TextAnchor.MiddleLeft);

        var view = Ui.Panel(story, "Levels", new UiRect(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(-80f, 260f)), UiTheme.Window.WithAlpha(0.6f), ImageShape.RoundedRectangle);
        view.gameObject.AddComponent<RectMask2D>();
        const float cell = 200f, gap = 16f;
        // Each level takes 216, and one more gap closes the row: 16 + 15 * 216 = 3256. The last
        // button runs from 3040 to 3240, so the right end has the same margin of 16 as the left.
        var content = Ui.Group(view.gameObject, "Content", UiRect.TopLeft(new Vector2(0f, 0f), new Vector2(gap + LevelCount * (cell + gap), 260f)));
        var scroll = view.gameObject.AddComponent(new ScrollRect { content = content.rectTransform, viewport = view.rectTransform, horizontal = true, vertical = false });
        var locks = new GameObject?[LevelCount];
        for (var i = 0; i < LevelCount; i++)
        {
            // Declared inside the loop because the click handler captures it. Capturing i would
            // share one variable among the buttons, and it holds 15 once the loop has ended.
            var level = i + 1;
            // The colour changes at levels 6 and 11. These steps are fixed numbers and do not
            // follow LevelCount.
            var button = Ui.Button(content, "Level" + level.ToString(CultureInfo.InvariantCulture), "", UiRect.TopLeft(new Vector2(gap + i * (cell + gap), 30f), new Vector2(cell, cell)),
                i < 5 ? UiTheme.Primary : i < 10 ? new Color(0.80f, 0.42f, 0.16f) : new Color(0.66f, 0.26f, 0.16f), () => screen.SelectLevel(level));
            // Fetched before the bonus and best-time labels exist, so the search can only meet the
            // button's own caption.
            var number = button.GetComponentInChildren<Text>()!;
            number.text = level.ToString(CultureInfo.InvariantCulture);
            number.fontSize = 72;
            // Has to run before the pill and the best time are added, so that the cover becomes
            // child 1. Those two come later and are therefore drawn over its shade.
            LockIcon(button.gameObject);
            // On a dark pill, so it reads on an open level's colour and on a lock's shade alike.
            var pill = Ui.Image(button.gameObject, "Bonus", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(96f, 30f)), UiTheme.Window.WithAlpha(0.85f), ImageShape.RoundedRectangle);
            pill.cornerRadius = 15f;
            Ui.Label(pill.gameObject, "Text", "$" + BriefingTexts.MissionBonusCash[i].ToString(CultureInfo.InvariantCulture), UiRect.Fill(), UiTheme.SmallSize, UiTheme.Gold, FontStyle.Bold);
            // The level's best clear time, filled by the screen (empty before a first clear).
            Ui.Label(button.gameObject, "Best", "", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(184f, 28f), new Vector2(0.5f, 0f)),
                UiTheme.SmallSize, UiTheme.TextOn(UiTheme.Primary), FontStyle.Bold);
            // Holds the whole button, not the cover, which is reached from it as child 1.
            locks[i] = button.gameObject;
        }
        screen.lockArray = locks;

        var bar = Ui.Panel(story, "Scrollbar", new UiRect(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 466f), new Vector2(-80f, 16f)), UiTheme.Surface, ImageShape.RoundedRectangle);
        var handle = Ui.Image(bar.gameObject, "Handle", UiRect.Fill(), UiTheme.Gold, ImageShape.RoundedRectangle);
        handle.raycastTarget = true;
        var scrollbar = bar.gameObject.AddComponent(new Scrollbar { handleRect = handle.rectTransform, direction = UiDirection.LeftToRight });
        scroll.horizontalScrollbar = scrollbar;
        screen.scrollbar = scrollbar;
        story.SetActive(false);
    }

    /// <summary>A padlock over a locked level, darkening it: child 1 of the level button, after its number.</summary>
    private static void LockIcon(GameObject button)
    {
        var cover = Ui.Image(button, "Lock", UiRect.Fill(), new Color(0.05f, 0.05f, 0.07f, 0.72f), ImageShape.RoundedRectangle);
        // Measured from the centre, the shackle reaches from -54 to 2 and the body from -16 to 48.
        // The body is made later, so it hides the shackle's lower end.
        var shackle = Ui.Image(cover.gameObject, "Shackle", UiRect.At(Half, new Vector2(0f, -26f), new Vector2(52f, 56f)), new Color(0.75f, 0.76f, 0.80f), ImageShape.RoundedRectangle);
        shackle.cornerRadius = 26f;
        Ui.Image(shackle.gameObject, "Hole", UiRect.At(Half, new Vector2(0f, 6f), new Vector2(30f, 44f)), new Color(0.12f, 0.12f, 0.15f), ImageShape.RoundedRectangle).cornerRadius = 15f;
        var body = Ui.Image(cover.gameObject, "Body", UiRect.At(Half, new Vector2(0f, 16f), new Vector2(84f, 64f)), UiTheme.Gold, ImageShape.RoundedRectangle);
        Ui.Image(body.gameObject, "Keyhole", UiRect.At(Half, Vector2.Zero, new Vector2(14f, 24f)), UiTheme.DarkInk, ImageShape.RoundedRectangle).cornerRadius = 7f;
    }

    /// <summary>
    /// Splits the dialog between two owners: MissionsPanelScript gets the title, description and
    /// bonus texts, while the listener gets the weapon's image and name.
    /// </summary>
    private static void BuildBriefing(GameObject root, LevelSelectionListener screen)
    {
        var (panel, card) = Ui.Modal("Briefing", new Vector2(900f, 470f), UiTheme.DialogOrder - 10);
        panel.transform.SetParent(root.transform);
        var missions = new MissionsPanelScript();
        missions.titleText = Ui.Label(card, "Title", "", UiRect.Row(22f, 50f, 32f), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Label(card, "Orders", Texts.Get("briefing.orders"), UiRect.Row(84f, 26f, 32f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        missions.descriptionText = Ui.Label(card, "Description", "", UiRect.Row(112f, 100f, 32f), UiTheme.BodySize, UiTheme.Ink, FontStyle.Normal, TextAnchor.UpperLeft);

        var bonus = Ui.Panel(card, "BonusCard", UiRect.TopLeft(new Vector2(32f, 226f), new Vector2(260f, 120f)), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(bonus, "Caption", Texts.Get("briefing.bonus"), UiRect.Row(10f, 26f, 16f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        Ui.Label(bonus, "Coin", "$", UiRect.TopLeft(new Vector2(16f, 48f), new Vector2(30f, 56f)), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold);
        missions.bonusCashText = Ui.Label(bonus, "Amount", "", UiRect.TopLeft(new Vector2(48f, 48f), new Vector2(200f, 56f)), UiTheme.TitleSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleLeft);

        var weapon = Ui.Panel(card, "WeaponCard", UiRect.TopLeft(new Vector2(312f, 226f), new Vector2(556f, 120f)), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(weapon, "Caption", Texts.Get("briefing.your_weapon"), UiRect.Row(10f, 26f, 16f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        var picture = Ui.Image(weapon, "Picture", UiRect.TopLeft(new Vector2(16f, 40f), new Vector2(210f, 70f)), UiTheme.Window, ImageShape.RoundedRectangle);
        screen.weaponImg = picture;
        picture.gameObject.AddComponent<WeaponPicture>();
        screen.weaponName = Ui.Label(weapon, "Name", "", UiRect.TopLeft(new Vector2(232f, 40f), new Vector2(310f, 70f)), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);

        Ui.Button(card, "Close", Texts.Get("common.close"), UiRect.At(new Vector2(0f, 1f), new Vector2(32f, -28f), new Vector2(200f, 72f), new Vector2(0f, 1f)), UiTheme.Neutral, screen.CloseMissionsPanel);
        // One constant feeds both the caption and the argument of StartLevel, so the price shown
        // is the price passed on.
        var start = Ui.Button(card, "Start", Texts.Format("briefing.start", StartPrice), UiRect.At(new Vector2(1f, 1f), new Vector2(-32f, -28f), new Vector2(300f, 72f), new Vector2(1f, 1f)),
            UiTheme.Confirm, () => screen.StartLevel(StartPrice), UiTheme.HeadingSize);
        _ = start;
        // Sits on the panel and not on the screen's root, so it is active only while the briefing
        // shows.
        panel.AddComponent(missions);
        panel.SetActive(false);
        screen.MissionsPanel = panel;
    }
}

/// <summary>Draws the weapon named by its image's sprite as that weapon's picture, following the sprite when it changes.</summary>
public sealed class WeaponPicture : Component
{
    /// <summary>
    /// The sprite name handled last, kept even if no weapon matched it; null before the first name.
    /// </summary>
    private string? _shown;
    private GameObject? _icon;

    /// <summary>
    /// Runs after the frame's Update calls, so a sprite set there gets its picture in the same
    /// frame. The comparison keeps the icon from being rebuilt while the name stays the same.
    /// </summary>
    protected override void LateUpdate()
    {
        var name = GetComponent<Image>()?.spriteName;
        if (name == _shown) return;
        // Stored before the lookup, so a name without a matching weapon removes the old icon once
        // and is not searched for again every frame.
        _shown = name;
        if (_icon != null) GameObject.Destroy(_icon);
        _icon = null;
        var weapon = StoreWeapons.All.FirstOrDefault(w => w.name == name);
        if (weapon != null) _icon = StoreWeapons.BuildIcon(weapon, gameObject);
        if (_icon?.rectTransform is { } rt) rt.Stretch(6f);
    }
}
