using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Missions;

/// <summary>The named parts of a built HUD, for the scene to bind to the shooter kit.</summary>
public sealed record HudParts(
    GameObject root, GameObject canvasPanel, HudMenuListener listener, Image weaponIcon, ImageHealthScript health, HudPlayerStatus status);

/// <summary>
/// The in-game HUD: pause and options top left, health bottom left, weapon and ammunition bottom right, grenade,
/// medikit and automatic-fire switches above them, each with its key. The kit's crosshair, damage feedback and
/// minimap (top right) join it in the scene. Only the buttons take the pointer.
/// </summary>
public static class HudTemplate
{
    public const int SortingOrder = 100;
    private static readonly Vector2 TopLeft = new(0f, 0f), BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);
    private static readonly Color Plate = UiTheme.Window.WithAlpha(0.55f);

    /// <summary>Builds the HUD (tag "HudMenu") with its controller wired to every part. Main thread, while the gameplay scene is built.</summary>
    public static HudParts Build()
    {
        var root = Ui.Root("HudMenu", SortingOrder);
        root.tag = Tags.HudMenu;
        var hud = new HudMenuListener();

        var canvas = Ui.Group(root, "CanvasPanel", UiRect.Fill());

        Ui.Button(canvas, "PauseBtn", "II", UiRect.TopLeft(new Vector2(24f, 24f), new Vector2(64f, 64f)), UiTheme.Neutral, hud.PauseGame);
        KeyHint(canvas, "PauseKey", PlayerAction.Pause, UiRect.TopLeft(new Vector2(24f, 90f), new Vector2(64f, 22f)));
        var more = Ui.Button(canvas, "MoreOptionsBtn", Texts.Get("hud.more"), UiRect.TopLeft(new Vector2(100f, 24f), new Vector2(96f, 64f)), UiTheme.Neutral, hud.MoreOptions, UiTheme.SmallSize);
        // Offered once the in-game options screen exists.
        more.gameObject.SetActive(Templates.Exists(TemplatePaths.OtherOptions));

        // Health, bottom left.
        var healthPlate = Ui.Image(canvas, "HealthPlate", UiRect.At(BottomLeft, new Vector2(24f, -24f), new Vector2(340f, 64f), new Vector2(0f, 1f)), Plate, ImageShape.RoundedRectangle);
        Ui.Label(healthPlate.gameObject, "HpLabel", Texts.Get("hud.hp"), UiRect.TopLeft(new Vector2(14f, 0f), new Vector2(48f, 64f)), UiTheme.BodySize, UiTheme.Muted, FontStyle.Bold);
        var fill = Ui.Bar(healthPlate.gameObject, "HealthBar", UiRect.TopLeft(new Vector2(64f, 22f), new Vector2(196f, 20f)), UiTheme.Confirm, UiTheme.Surface, 1f);
        var health = fill.gameObject.AddComponent<ImageHealthScript>();
        var healthValue = Ui.Label(healthPlate.gameObject, "HealthValue", "100", UiRect.TopLeft(new Vector2(266f, 0f), new Vector2(64f, 64f)), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold);
        var healEffect = Ui.Label(canvas, "HealEffect", "+30", UiRect.At(BottomLeft, new Vector2(380f, -24f), new Vector2(90f, 64f), new Vector2(0f, 1f)),
            UiTheme.HeadingSize, UiTheme.Confirm, FontStyle.Bold).gameObject;
        healEffect.SetActive(false);

        // Weapon and ammunition, bottom right.
        var weaponPlate = Ui.Image(canvas, "WeaponPlate", UiRect.At(BottomRight, new Vector2(-24f, -24f), new Vector2(340f, 96f), new Vector2(1f, 1f)), Plate, ImageShape.RoundedRectangle);
        // The icon slot shows the weapon's sprite once the window draws sprites; until then it stays clear.
        var icon = Ui.Image(weaponPlate.gameObject, "WeaponIcon", UiRect.TopLeft(new Vector2(14f, 14f), new Vector2(110f, 68f)), Color.clear);
        icon.preserveAspect = true;
        var weaponName = Ui.Label(weaponPlate.gameObject, "WeaponName", "", UiRect.TopLeft(new Vector2(14f, 10f), new Vector2(312f, 30f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleRight);
        var ammo = Ui.Label(weaponPlate.gameObject, "Ammo", "", UiRect.TopLeft(new Vector2(14f, 40f), new Vector2(312f, 48f)), UiTheme.TitleSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleRight);

        // Consumables and automatic fire, stacked above the weapon.
        hud.useGrenadeBtn = Consumable(canvas, "UseGrenadeBtn", Texts.Get("hud.grenade"), 0, UiTheme.Primary, hud.UseGrenade, out var grenades);
        hud.buyGrenadeBtn = Consumable(canvas, "BuyGrenadeBtn", Texts.Get("hud.buy_grenade"), 0, UiTheme.Neutral, hud.ShowGranadesMenu, out _);
        hud.granadesLeftText = grenades;
        KeyHint(canvas, "GrenadeKey", PlayerAction.Grenade, Slot(0, hint: true));
        hud.useMedikitBtn = Consumable(canvas, "UseMedikitBtn", Texts.Get("hud.medikit"), 1, UiTheme.Confirm, hud.ConsumeAndUpdateMedikitStatus, out var medikits);
        hud.buyMedikitBtn = Consumable(canvas, "BuyMedikitBtn", Texts.Get("hud.buy_medikit"), 1, UiTheme.Neutral, hud.ShowMedikitMenu, out _);
        hud.medikitsLeftText = medikits;
        KeyHint(canvas, "MedikitKey", PlayerAction.Medikit, Slot(1, hint: true));
        hud.AutoOn = Ui.Button(canvas, "AutoOn", Texts.Get("hud.auto_on"), Slot(2), UiTheme.Gold, hud.AutoOnFunc, UiTheme.SmallSize).gameObject;
        hud.AutoOff = Ui.Button(canvas, "AutoOff", Texts.Get("hud.auto_off"), Slot(2), UiTheme.Neutral, hud.AutoOffFunc, UiTheme.SmallSize).gameObject;
        KeyHint(canvas, "AutoKey", PlayerAction.AutoFireToggle, Slot(2, hint: true));
        hud.BuyAndUpdateGranadesStatus();
        hud.BuyAndUpdateMedikitStatus();

        // What is left, top centre, between the pause buttons and the minimap.
        var objectivePlate = Ui.Image(canvas, "ObjectivePlate", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(560f, 70f), new Vector2(0.5f, 0f)), Plate, ImageShape.RoundedRectangle);
        var objective = Ui.Label(objectivePlate.gameObject, "Objective", "", UiRect.Row(6f, 26f, 12f), UiTheme.SmallSize, UiTheme.Gold, FontStyle.Bold);
        var counts = Ui.Label(objectivePlate.gameObject, "Counts", "", UiRect.Row(32f, 34f, 12f), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold);
        root.AddComponent(new HudObjective { objective = objective, counts = counts });

        // The first level's lessons, low in the middle, clear of the crosshair and the plates.
        var hintPlate = Ui.Image(canvas, "HintPlate", UiRect.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(620f, 60f), new Vector2(0.5f, 1f)), UiTheme.Window.WithAlpha(0.8f), ImageShape.RoundedRectangle);
        hintPlate.gameObject.AddComponent<Outline>().effectColor = UiTheme.Gold.WithAlpha(0.6f);
        var hintText = Ui.Label(hintPlate.gameObject, "Text", "", UiRect.Fill(6f), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold);
        root.AddComponent(new FirstLevelHints { plate = hintPlate.gameObject, text = hintText, hud = hud });

        var dialog = Ui.Panel(root, "DialogPanel", UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(620f, 70f)), UiTheme.Window.WithAlpha(0.85f), ImageShape.RoundedRectangle);
        dialog.raycastTarget = false;
        dialog.gameObject.AddComponent<Outline>().effectColor = UiTheme.Gold.WithAlpha(0.8f);
        Ui.Label(dialog.gameObject, "Text", "", UiRect.Fill(8f), UiTheme.HeadingSize, UiTheme.Gold, FontStyle.Bold);
        dialog.gameObject.SetActive(false);

        hud.canvasPanel = canvas;
        hud.dialogPanel = dialog.gameObject;
        hud.healEffect = healEffect;
        hud.root = root;
        new GameObject("HudController").AddComponent(hud);
        var status = root.AddComponent(new HudPlayerStatus { healthValue = healthValue, ammo = ammo, weaponName = weaponName });
        return new HudParts(root, canvas, hud, icon, health, status);
    }

    /// <summary>The place of the n-th switch in the column above the weapon plate (0 at the bottom), or of its key hint.</summary>
    private static UiRect Slot(int n, bool hint = false)
    {
        var y = -136f - n * 84f;
        return hint
            ? UiRect.At(BottomRight, new Vector2(-192f, y), new Vector2(84f, 64f), new Vector2(1f, 1f))
            : UiRect.At(BottomRight, new Vector2(-24f, y), new Vector2(160f, 64f), new Vector2(1f, 1f));
    }

    private static GameObject Consumable(GameObject parent, string name, string caption, int slot, Color color, Action onClick, out Text count)
    {
        var button = Ui.Button(parent, name, caption, Slot(slot), color, onClick, UiTheme.SmallSize);
        var label = button.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        label.alignment = TextAnchor.MiddleLeft;
        label.rectTransform.offsetMin = new Vector2(14f, 4f);
        count = Ui.Label(button.gameObject, "Count", "", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(48f, 48f), new Vector2(1f, 0.5f)),
            UiTheme.HeadingSize, UiTheme.TextOn(color), FontStyle.Bold, TextAnchor.MiddleRight);
        return button.gameObject;
    }

    // The key the player has bound (or the pad's button once the pad is in use), kept up to date. Light with a
    // dark outline, so it reads over the bright sky and sand as well as over the shade.
    private static void KeyHint(GameObject parent, string name, PlayerAction action, UiRect rect)
    {
        var label = Ui.Label(parent, name, "", rect, UiTheme.SmallSize, UiTheme.Ink, FontStyle.Bold,
            rect.anchorMin.X > 0.5f ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter);
        label.gameObject.AddComponent(new Outline { effectColor = UiTheme.DarkInk.WithAlpha(0.85f), effectDistance = new Vector2(1.5f, 1.5f) });
        ActionHint.On(label, action);
    }
}
