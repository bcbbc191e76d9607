/*
 * Builds the inventory screen in code and gives its widgets to an InventoryManager, whose methods
 * the buttons call. Build makes the frame, then Details, Supplies and Strip each fill some of the
 * manager's fields, and Displays hangs one 3D model per store entry under the main camera. Strip
 * has to run before Displays, because it completes the StoreElements list that Displays walks. The
 * manager joins the root only after that, with its fields filled. DisplayStand then keeps the
 * models at a distance that suits the window's shape.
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
/// The inventory's screen: the turning weapon in the middle, its name, price, lock and stat bars at the left,
/// grenades, medikits, the store and free cash at the right, the strip of weapon pictures below, Buy and Play.
/// </summary>
public static class InventoryTemplate
{
    /// <summary>
    /// Width of one weapon button. Buttons stand 8 apart, so button i starts 120 * i after the
    /// first; StripWidth, the content width and the highlighter all rest on that step.
    /// </summary>
    public const float StripCell = 112f;

    /// <summary>Four pictures at a time, so the strip, Buy and Play share the bottom row down to a 4:3 window.</summary>
    public const float StripWidth = 4 * (StripCell + 8f) + 8f;

    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public static void Register() => GameTemplates.Register(TemplatePaths.Inventory, Build);

    /// <summary>
    /// Reads Constants.sceneToLoad once, while building, so the mode must be set before the screen
    /// is made; a later change neither adds nor removes Play.
    /// </summary>
    public static GameObject Build()
    {
        // Created before any widget, so that the helpers can bind its methods as click handlers
        // and store their widgets in it.
        var inv = new InventoryManager();
        var parts = ScreenFrame.Build("Inventory", Tags.InventoryMenu, Texts.Get("inventory.title"), inv.BackToMenu, shade: 0.2f);
        // The manager takes over the cash text through TotalCash, so the chips must not keep
        // writing the balance to it as well.
        parts.root.GetComponent<StatusChips>()!.followCash = false;
        inv.TotalCash = parts.cash;
        var body = parts.body;

        Details(body, inv);
        Supplies(body, inv);
        Strip(body, inv);

        // Measured from the bottom right corner: Buy covers 24 to 208 from the right edge and Play
        // starts at 220, which leaves a gap of 12.
        inv.btnBuy = Ui.Button(body, "Buy", Texts.Get("inventory.buy"), UiRect.At(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(184f, 84f), new Vector2(1f, 1f)), UiTheme.Confirm, inv.Buy, UiTheme.HeadingSize).gameObject;
        // A plain visit from the main menu has no game to start, so it offers no Play.
        if (Constants.sceneToLoad is PlayModes.Story or PlayModes.Survival)
            Ui.Button(body, "Play", Texts.Get("inventory.play"), UiRect.At(new Vector2(1f, 1f), new Vector2(-220f, -20f), new Vector2(184f, 84f), new Vector2(1f, 1f)), UiTheme.Primary, inv.Play, UiTheme.HeadingSize);

        // In the gap under the two side panels and above the weapon strip: on a narrow (4:3) window the top of
        // the screen has no room between the panels and the message covered the supplies.
        inv._DialoguePanel = ScreenFrame.Message(parts.root, UiRect.At(new Vector2(0.5f, 0f), new Vector2(0f, 532f), new Vector2(480f, 76f)));

        Displays(inv);
        parts.root.AddComponent(inv);
        BackKey.On(parts.root, inv.BackToMenu);
        return parts.root;
    }

    /// <summary>
    /// Lock and Owned fill the same 340 by 48 rectangle and nothing here hides either, so the
    /// holder of LockImage and ownedMark decides which one is seen.
    /// </summary>
    private static void Details(GameObject body, InventoryManager inv)
    {
        var card = Ui.Window(body, "Details", UiRect.TopLeft(new Vector2(24f, 20f), new Vector2(380f, 380f))).gameObject;
        inv._NameText = Ui.Label(card, "Name", "", UiRect.Row(16f, 48f, 20f), UiTheme.HeadingSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        var price = Ui.Group(card, "PriceRow", UiRect.Row(68f, 48f, 20f));
        var locked = Ui.Panel(price, "Lock", UiRect.TopLeft(Vector2.Zero, new Vector2(340f, 48f)), UiTheme.Cancel.WithAlpha(0.35f), ImageShape.RoundedRectangle).gameObject;
        Ui.Label(locked, "Text", Texts.Get("inventory.locked"), UiRect.TopLeft(new Vector2(14f, 0f), new Vector2(140f, 48f)), UiTheme.SmallSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        inv.LockImage = locked;
        var owned = Ui.Panel(price, "Owned", UiRect.TopLeft(Vector2.Zero, new Vector2(340f, 48f)), UiTheme.Confirm.WithAlpha(0.35f), ImageShape.RoundedRectangle).gameObject;
        Ui.Label(owned, "Text", Texts.Get("inventory.owned"), UiRect.TopLeft(new Vector2(14f, 0f), new Vector2(300f, 48f)), UiTheme.SmallSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        inv.ownedMark = owned;
        // A child of the row rather than of either plate, so hiding Lock or Owned leaves the price
        // standing.
        inv._PriceText = Ui.Label(price, "Price", "", UiRect.TopLeft(new Vector2(140f, 0f), new Vector2(190f, 48f)), UiTheme.HeadingSize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);

        // The four stats are 56 apart; the last bar ends at 308 + 28 + 18 = 354, inside the card's
        // 380.
        inv.damageBar = Stat(card, "Damage", Texts.Get("inventory.damage"), 140f);
        inv.fireRateBar = Stat(card, "FireRate", Texts.Get("inventory.fire_rate"), 196f);
        inv.clipSizeBar = Stat(card, "ClipSize", Texts.Get("inventory.clip_size"), 252f);
        inv.reloadTimeBar = Stat(card, "ReloadTime", Texts.Get("inventory.reload"), 308f);
    }

    /// <summary>
    /// Puts a caption above a bar and returns only the bar, the part that changes with the weapon.
    /// For top 140 the caption covers 140 to 164 and the bar 168 to 186, which leaves 10 before the
    /// next stat at 196.
    /// </summary>
    private static Image Stat(GameObject card, string name, string caption, float top)
    {
        Ui.Label(card, name + "Caption", caption, UiRect.Row(top, 24f, 20f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        return Ui.Bar(card, name, UiRect.Row(top + 28f, 18f, 20f), UiTheme.Gold, UiTheme.Surface);
    }

    private static void Supplies(GameObject body, InventoryManager inv)
    {
        var card = Ui.Window(body, "Supplies", UiRect.At(new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(380f, 380f), new Vector2(1f, 0f))).gameObject;
        Ui.Label(card, "Heading", Texts.Get("inventory.supplies"), UiRect.Row(16f, 40f, 20f), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        // The rows cover 60 to 136 and 148 to 224, the Store button 240 to 296 and the video
        // button 306 to 362, so a further row needs a taller card.
        inv.totalGranadesText = Supply(card, "Grenades", Texts.Get("inventory.grenades"), 60f, inv.ShowGrandesPanel);
        inv.totalMedikitsText = Supply(card, "Medikits", Texts.Get("inventory.medikits"), 148f, inv.ShowMedikitPanel);
        Ui.Button(card, "Store", Texts.Get("inventory.store"), UiRect.Row(240f, 56f, 20f), UiTheme.Gold, inv.ShowStore);
        // Made without a handler, because one of its two click handlers belongs to the AdButton,
        // which can be attached only once the button exists.
        var video = Ui.Button(card, "WatchVideo", Texts.Format("inventory.watch_video", AdsSettings.VideoRewardAmount), UiRect.Row(306f, 56f, 20f), UiTheme.Neutral);
        var ad = video.gameObject.AddComponent(new AdButton { IsRewardedButton = true });
        video.onClick.AddListener(inv.AddCashWatchVideo);
        video.onClick.AddListener(ad.ShowRewardedVideo);
    }

    /// <summary>
    /// Returns the count's text, which starts empty, so the caller can write the number later; the
    /// "+" button just runs the action passed in.
    /// </summary>
    private static Text Supply(GameObject card, string name, string caption, float top, Action buy)
    {
        var row = Ui.Panel(card, name, UiRect.Row(top, 76f, 20f), UiTheme.Surface, ImageShape.RoundedRectangle).gameObject;
        Ui.Label(row, "Caption", caption, UiRect.TopLeft(new Vector2(16f, 0f), new Vector2(150f, 76f)), UiTheme.SmallSize, UiTheme.Muted, FontStyle.Bold, TextAnchor.MiddleLeft);
        var count = Ui.Label(row, "Count", "", UiRect.TopLeft(new Vector2(150f, 0f), new Vector2(90f, 76f)), UiTheme.TitleSize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleRight);
        Ui.Button(row, "Buy", "+", UiRect.At(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(60f, 60f), new Vector2(1f, 0.5f)), UiTheme.Confirm, buy, UiTheme.TitleSize);
        return count;
    }

    /// <summary>
    /// Position i means the same weapon in StoreWeapons.All, in StoreElements and along the strip;
    /// ShowGun receives that index, so the three must keep one order.
    /// </summary>
    private static void Strip(GameObject body, InventoryManager inv)
    {
        var weapons = StoreWeapons.All;
        Ui.Button(body, "Previous", "‹", UiRect.At(new Vector2(0f, 1f), new Vector2(24f, -32f), new Vector2(64f, 112f), new Vector2(0f, 1f)), UiTheme.Neutral, inv.Previous, 56);
        var view = Ui.Panel(body, "Strip", UiRect.At(new Vector2(0f, 1f), new Vector2(100f, -32f), new Vector2(StripWidth, 112f), new Vector2(0f, 1f)), UiTheme.Window.WithAlpha(0.8f), ImageShape.RoundedRectangle);
        // Clips the content, which is wider than the strip as soon as there are more than four
        // weapons.
        view.gameObject.AddComponent<RectMask2D>();
        Ui.Button(body, "Next", "›", UiRect.At(new Vector2(0f, 1f), new Vector2(112f + StripWidth, -32f), new Vector2(64f, 112f), new Vector2(0f, 1f)), UiTheme.Neutral, inv.Next, 56);

        // A margin of 8, then 120 per weapon: ten weapons give 1208, scrolled behind a view of
        // 488.
        var content = Ui.Group(view.gameObject, "Content", UiRect.TopLeft(Vector2.Zero, new Vector2(8f + weapons.Count * (StripCell + 8f), 112f)));
        var scroll = view.gameObject.AddComponent(new ScrollRect { content = content.rectTransform, viewport = view.rectTransform, horizontal = true, vertical = false });
        inv.strip = view.gameObject.AddComponent(new ScrollViewAutoScroll { scrollRect = scroll, contentPanel = content.rectTransform });

        // Added before the buttons so that it lies behind them. It is 8 larger each way and starts
        // 4 earlier, which leaves a rim of 4 around the chosen picture.
        var highlighter = Ui.Image(content, "Highlighter", UiRect.TopLeft(new Vector2(4f, 4f), new Vector2(StripCell + 8f, 104f)), UiTheme.Gold, ImageShape.RoundedRectangle);
        inv.Highlighter = highlighter;
        for (var i = 0; i < weapons.Count; i++)
        {
            // A copy for the click handler: the handlers would otherwise share the loop variable
            // and all pass weapons.Count after the loop.
            var index = i;
            var cell = Ui.Button(content, "Gun" + i.ToString(CultureInfo.InvariantCulture), "", UiRect.TopLeft(new Vector2(8f + i * (StripCell + 8f), 8f), new Vector2(StripCell, 96f)),
                UiTheme.Surface, () => inv.ShowGun(index));
            // The kit draws its pictures for a frame three times wider than tall.
            StoreWeapons.BuildIcon(weapons[i], Ui.Group(cell.gameObject, "Picture", UiRect.Centre(new Vector2(StripCell - 8f, (StripCell - 8f) / 3f))));
            // An entry already in the list keeps its name, price and figures and gains only the
            // picture; the changed copy must be written back. Where the list is too short, the
            // default copy is dropped and a full entry is appended.
            var element = inv.StoreElements.Count > i ? inv.StoreElements[i] : default;
            element.GunImage = cell.gameObject;
            if (inv.StoreElements.Count > i) inv.StoreElements[i] = element;
            else inv.StoreElements.Add(Element(weapons[i], cell.gameObject));
        }
    }

    /// <summary>
    /// Leaves _Element unset; Displays fills it in afterwards.
    /// </summary>
    private static _StoreElementProperties Element(StoreWeapon w, GameObject picture) => new()
    {
        _Name = w.name, _Price = w.price, GunImage = picture,
        Damage = w.damage, FireRate = w.fireRate, ClipSize = w.clipSize, ReloadTime = w.reloadTime,
    };

    /// <summary>
    /// The weapons' 3D displays, in front of the scene's camera so they stand between the two cards; they go
    /// with the screen.
    /// </summary>
    private static void Displays(InventoryManager inv)
    {
        var camera = GameObject.FindWithTag(Tags.MainCamera);
        // Hangs under the camera, not under the screen's root, so inv.Guns is the handle through
        // which the manager reaches the models.
        var guns = new GameObject("Guns", camera);
        guns.AddComponent<DisplayStand>();
        for (var i = 0; i < inv.StoreElements.Count; i++)
        {
            // Pairs entry i with weapon i, so StoreElements must not be longer than
            // StoreWeapons.All.
            var model = StoreWeapons.BuildModel(StoreWeapons.All[i], guns);
            model.AddComponent<Spinner>();
            // The models share one spot, so they all start hidden; otherwise they would stand
            // inside each other.
            model.SetActive(false);
            var element = inv.StoreElements[i];
            element._Element = model;
            inv.StoreElements[i] = element;
        }
        inv.Guns = guns;
    }
}

/// <summary>Keeps the weapon displays in front of the camera, further away on a narrow window so they stay between the two cards.</summary>
public sealed class DisplayStand : Component
{
    public const float Distance = 1.7f;

    protected override void Awake() => Place();

    /// <summary>
    /// Repeated each frame so that the stand follows a resized window.
    /// </summary>
    protected override void LateUpdate() => Place();

    /// <summary>
    /// At 16:9 or wider the factor is held at 1 and z is -1.7. At 1024 by 768 the aspect is 1.333,
    /// the factor 1.333 and z about -2.27.
    /// </summary>
    private void Place()
    {
        var size = CanvasRoot.ScreenSize;
        // A height of zero counts as 16:9, which avoids dividing by it.
        var aspect = size.Y > 0f ? size.X / size.Y : 16f / 9f;
        transform.localPosition = new Vector3(0f, 0.04f, -Distance * MathF.Max(1f, 16f / 9f / aspect));
    }
}
