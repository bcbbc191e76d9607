/*
 * Builds and refreshes an in-play overlay from code, with its own canvas root and no prefab or
 * scene set-up. Create attaches the component to the root, and Awake then makes the images and
 * labels that the other methods rely on. Most of the display is polled: LateUpdate reads the
 * player, controller and weapons, and rewrites texts only when the cached last values differ. Hits
 * arrive by event instead: OnHit stores just a time and a kind, and DrawMarker turns these into
 * the fading ticks on later frames.
 */
using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Brastow.Kits;

/// <summary>
/// The kit's own overlay during play: crosshair (with a hit marker), health bar, ammunition and weapon name,
/// reload bar, grenades left, the red screen edge after a hit and an arrow towards the shooter. The game's
/// HUD (pause, shop buttons) sits beside it. Main thread only.
/// </summary>
public sealed class ShooterHud : Component
{
    /// <summary>
    /// With no player, LateUpdate returns at once and the overlay keeps its last look. A missing
    /// controller only drops the direction hint and fixes the crosshair gap; missing weapons leave
    /// the ammunition text alone and count as 0 grenades.
    /// </summary>
    public FpsPlayer? player;
    public FpsController? controller;
    public WeaponSet? weapons;

    private Image? _edgeTop, _edgeBottom, _edgeLeft, _edgeRight, _hint, _health, _reload;
    private Text? _ammo, _weaponName, _grenades, _hpText, _autoFire;
    private readonly Image[] _cross = new Image[4];
    private readonly Image[] _ticks = new Image[4];
    /// <summary>
    /// Negative infinity makes the age of the marker infinite, so none shows before the first hit,
    /// even at time 0.
    /// </summary>
    private float _markerAt = float.NegativeInfinity;
    private HitKind _markerKind;
    /// <summary>
    /// Real counts are not expected to be -1, so the first LateUpdate differs from the cache and
    /// writes each text, even for a value of 0.
    /// </summary>
    private int _lastAmmo = -1, _lastReserve = -1, _lastGrenades = -1, _lastHp = -1;
    private Weapon? _lastWeapon;
    private bool _lastAuto;

    /// <summary>
    /// The controller and weapon set are looked up once, here; one added to the player later is not
    /// picked up unless the field is assigned.
    /// </summary>
    public static ShooterHud Create(FpsPlayer player)
    {
        var root = Ui.Root("ShooterHud", sortingOrder: 30);
        var hud = root.AddComponent(new ShooterHud
        {
            player = player, controller = player.GetComponent<FpsController>(), weapons = player.GetComponentInChildren<WeaponSet>(true),
        });
        return hud;
    }

    /// <summary>
    /// Without a pivot the box is centred on its position, which the crosshair and ticks need to
    /// stay symmetrical round the middle.
    /// </summary>
    private static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, Vector2? pivot = null) =>
        Ui.Image(parent, name, UiRect.At(anchor, pos, size, pivot ?? new Vector2(0.5f, 0.5f)), color);

    private static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, TextAnchor align, Vector2 pivot)
    {
        var t = Ui.Label(parent, name, "", UiRect.At(anchor, pos, size, pivot), fontSize, UiTheme.Ink, FontStyle.Bold, align);
        t.gameObject.AddComponent<Shadow>();
        return t;
    }

    /// <summary>
    /// Anchor y runs downwards: 0 is the top of the view and 1 the bottom, so a negative y offset
    /// moves an element up. The inner Edge call is an argument, so each soft band is created before
    /// its strong one.
    /// </summary>
    protected override void Awake()
    {
        var root = gameObject;
        // Two bands per side, the outer one stronger, so the edge fades towards the middle of the view.
        _edgeTop = Edge(root, "EdgeTop", new Vector2(0f, 0f), new Vector2(1f, 0.05f), Edge(root, "EdgeTopSoft", new Vector2(0f, 0f), new Vector2(1f, 0.1f)));
        _edgeBottom = Edge(root, "EdgeBottom", new Vector2(0f, 0.95f), new Vector2(1f, 1f), Edge(root, "EdgeBottomSoft", new Vector2(0f, 0.9f), new Vector2(1f, 1f)));
        _edgeLeft = Edge(root, "EdgeLeft", new Vector2(0f, 0f), new Vector2(0.03f, 1f), Edge(root, "EdgeLeftSoft", new Vector2(0f, 0f), new Vector2(0.06f, 1f)));
        _edgeRight = Edge(root, "EdgeRight", new Vector2(0.97f, 0f), new Vector2(1f, 1f), Edge(root, "EdgeRightSoft", new Vector2(0.94f, 0f), new Vector2(1f, 1f)));
        var ink = new Color(1f, 1f, 1f, 0.9f);
        _cross[0] = Box(root, "CrossUp", new(0.5f, 0.5f), new(0f, -11f), new(2f, 8f), ink);
        _cross[1] = Box(root, "CrossDown", new(0.5f, 0.5f), new(0f, 11f), new(2f, 8f), ink);
        _cross[2] = Box(root, "CrossLeft", new(0.5f, 0.5f), new(-11f, 0f), new(8f, 2f), ink);
        _cross[3] = Box(root, "CrossRight", new(0.5f, 0.5f), new(11f, 0f), new(8f, 2f), ink);
        // The hit marker: four short ticks on the diagonals round the crosshair.
        var marker = GameObject.CreateUI("HitMarker", root);
        marker.rectTransform!.Stretch();
        for (var i = 0; i < 4; i++)
        {
            _ticks[i] = Box(marker, "Tick" + i, new(0.5f, 0.5f), Vector2.Zero, new(2f, 8f), new Color(1f, 1f, 1f, 0f));
            _ticks[i].raycastTarget = false;
            // Turns of 45, 135, 225 and 315 degrees lay each tick along its own diagonal. The
            // index order must match the corners DrawMarker assigns: upper right, upper left,
            // lower left, lower right.
            _ticks[i].rectTransform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (45f + 90f * i) * MathUtil.Deg2Rad);
        }
        _hint = Box(root, "DamageHint", new(0.5f, 0.5f), new(0f, -90f), new(18f, 18f), new Color(1f, 0.2f, 0.1f, 0f));
        _hint.shape = ImageShape.Circle;

        var panel = Ui.Image(root, "Status", UiRect.At(new(0f, 1f), new(24f, -24f), new(300f, 74f), new Vector2(0f, 1f)), UiTheme.Window.WithAlpha(0.6f), ImageShape.RoundedRectangle);
        _health = Ui.Bar(panel.gameObject, "Health", UiRect.At(new(0f, 0f), new(16f, 16f), new(268f, 14f), new Vector2(0f, 0f)),
            UiTheme.Confirm, track: new Color(0.2f, 0.08f, 0.07f, 0.9f), value: 1f);
        _hpText = Label(panel.gameObject, "HitPoints", new(0f, 0f), new(16f, 36f), new(268f, 30f), 22, TextAnchor.MiddleLeft, new Vector2(0f, 0f));

        var ammoPanel = Ui.Image(root, "Ammo", UiRect.At(new(1f, 1f), new(-24f, -24f), new(300f, 96f), new Vector2(1f, 1f)), UiTheme.Window.WithAlpha(0.6f), ImageShape.RoundedRectangle);
        _ammo = Label(ammoPanel.gameObject, "Count", new(1f, 0f), new(-16f, 6f), new(268f, 44f), 36, TextAnchor.MiddleRight, new Vector2(1f, 0f));
        _weaponName = Label(ammoPanel.gameObject, "Name", new(1f, 0f), new(-16f, 50f), new(268f, 26f), 20, TextAnchor.MiddleRight, new Vector2(1f, 0f));
        _grenades = Label(ammoPanel.gameObject, "Grenades", new(0f, 0f), new(14f, 50f), new(120f, 26f), 18, TextAnchor.MiddleLeft, new Vector2(0f, 0f));
        _autoFire = Label(ammoPanel.gameObject, "AutoFire", new(0f, 0f), new(14f, 6f), new(120f, 26f), 16, TextAnchor.MiddleLeft, new Vector2(0f, 0f));
        _reload = Ui.Bar(root, "ReloadBack", UiRect.At(new(0.5f, 0.5f), new(0f, 40f), new(120f, 6f)), UiTheme.Gold, track: new Color(0f, 0f, 0f, 0.5f));
        // The bar returned is the fill, and its parent is the track, so switching the parent hides
        // both.
        _reload.transform.parent!.gameObject.SetActive(false);
        Hits.landed += OnHit;
    }

    /// <summary>
    /// Pairs with the subscription in Awake; without it the event would go on calling a destroyed
    /// HUD and keep it in memory.
    /// </summary>
    protected override void OnDestroy() => Hits.landed -= OnHit;

    private void OnHit(HitLanded hit)
    {
        // Only the player's own rounds and blasts light the marker; within one shot the strongest kind shows.
        if (player == null || hit.damage.source != player.gameObject) return;
        // Hits at most 0.02 s apart count as one shot. If a pellet hits the head and the next the
        // body, the marker stays Head but its time restarts. The comparison relies on HitKind
        // values rising with strength.
        var fresh = Time.time - _markerAt > 0.02f;
        if (fresh || hit.kind > _markerKind) _markerKind = hit.kind;
        _markerAt = Time.time;
    }

    /// <summary>How long each kind of hit marker shows, in seconds: a kill longest.</summary>
    public static float MarkerTime(HitKind kind) => kind switch { HitKind.Kill => 0.4f, HitKind.Head => 0.25f, _ => 0.14f };

    /// <summary>The hit marker on the crosshair now, or null when none shows.</summary>
    public HitKind? hitMarker => Time.time - _markerAt < MarkerTime(_markerKind) ? _markerKind : null;

    private void DrawMarker()
    {
        var kind = hitMarker;
        if (kind is not { } k)
        {
            // The four ticks share one alpha, so the first speaks for all, and nothing is written
            // once they are clear.
            if (_ticks[0].color.a > 0f)
                foreach (var t in _ticks) t.color = t.color.WithAlpha(0f);
            return;
        }
        // A body hit is a small white tick, a head shot a larger gold one, a kill a long red one that opens out.
        var age = (Time.time - _markerAt) / MarkerTime(k);
        var (color, length, width, reach) = k switch
        {
            HitKind.Kill => (new Color(1f, 0.18f, 0.12f), 14f, 3f, 13f + age * 6f),
            HitKind.Head => (new Color(1f, 0.78f, 0.15f), 11f, 3f, 12f),
            _ => (Color.white, 8f, 2f, 10f),
        };
        // The fade is slow at first and quick at the end: 0.95 at age 0, about 0.71 halfway, near
        // 0 at age 1. Age stays below 1 because hitMarker uses the same time limit.
        var alpha = 0.95f * (1f - age * age);
        for (var i = 0; i < 4; i++)
        {
            var t = _ticks[i];
            var (sx, sy) = (i is 0 or 3 ? 1f : -1f, i < 2 ? -1f : 1f);
            // 0.7071 is the sine and cosine of 45 degrees, so reach is the true distance from the
            // centre: a reach of 10 gives about 7.07 on each axis.
            t.rectTransform.anchoredPosition = new Vector2(sx * reach * 0.7071f, sy * reach * 0.7071f);
            t.rectTransform.sizeDelta = new Vector2(width, length);
            t.color = color.WithAlpha(alpha);
        }
    }

    /// <summary>
    /// Maps each strong edge band to its soft partner. SetEdge indexes it directly, so it may only
    /// be given images made by the Edge overload that takes a soft band.
    /// </summary>
    private readonly Dictionary<Image, Image> _soft = new();

    private Image Edge(GameObject root, string name, Vector2 min, Vector2 max, Image soft)
    {
        var img = Edge(root, name, min, max);
        _soft[img] = soft;
        return img;
    }

    private static Image Edge(GameObject root, string name, Vector2 min, Vector2 max) =>
        Ui.Image(root, name, new UiRect(min, max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), new Color(0.75f, 0.02f, 0.02f, 0f));

    protected override void LateUpdate()
    {
        if (player == null) return;
        var a = 0.4f * player.damageFlash;
        SetEdge(_edgeTop!, a);
        SetEdge(_edgeBottom!, a);
        SetEdge(_edgeLeft!, a);
        SetEdge(_edgeRight!, a);
        // Rounding up shows 0.4 points as 1 HP, so 0 appears only when nothing is left. The colour
        // limit still switches on time, because falling to 35 or below also changes the rounded
        // number from 36 to 35.
        var hp = (int)MathF.Ceiling(player.hitPoints);
        if (hp != _lastHp)
        {
            _lastHp = hp;
            _health!.fillAmount = MathUtil.Clamp01(player.hitPoints / player.maxHitPoints);
            _health.color = player.hitPoints > 35f ? UiTheme.Confirm : UiTheme.Cancel;
            _hpText!.text = hp.ToString(CultureInfo.InvariantCulture) + " HP";
        }
        // The hint sits on a ring round the crosshair, on the shooter's side of the view.
        var hint = _hint!;
        // A zero direction has no side to point to, so the hint stays hidden. Otherwise it fades
        // linearly over 1.5 s, for example to half strength at 0.75 s.
        if (player.sinceLastDamage < 1.5f && controller != null && player.lastDamageDirection != Vector3.Zero)
        {
            var d = player.lastDamageDirection;
            var (s, c) = MathF.SinCos(controller.yaw * MathUtil.Deg2Rad);
            // Turns the world direction into the view's right and forward parts, ignoring height.
            // At yaw 0 forward is -Z: a direction of (1, 0, 0) gives right 1 and forward 0, an
            // angle of 90 degrees and a hint at (110, 0). Atan2 needs only the ratio, so the
            // direction may have any length.
            var right = d.X * c - d.Z * s;
            var fwd = -(d.X * s + d.Z * c);
            var ang = MathF.Atan2(right, fwd);
            hint.rectTransform.anchoredPosition = new Vector2(MathF.Sin(ang) * 110f, -MathF.Cos(ang) * 110f);
            hint.color = hint.color.WithAlpha(0.85f * (1f - player.sinceLastDamage / 1.5f));
        }
        else hint.color = hint.color.WithAlpha(0f);

        DrawMarker();
        var gap = controller != null ? 9f + controller.SpreadScale() * 4f : 11f;
        _cross[0].rectTransform.anchoredPosition = new Vector2(0f, -gap);
        _cross[1].rectTransform.anchoredPosition = new Vector2(0f, gap);
        _cross[2].rectTransform.anchoredPosition = new Vector2(-gap, 0f);
        _cross[3].rectTransform.anchoredPosition = new Vector2(gap, 0f);

        var w = weapons?.current;
        // The weapon itself is compared as well as its counts, since switching between two weapons
        // that both hold 30 / 90 must still change the name.
        if (w != null && (w != _lastWeapon || w.ammo != _lastAmmo || w.reserveAmmo != _lastReserve))
        {
            _lastWeapon = w;
            _lastAmmo = w.ammo;
            _lastReserve = w.reserveAmmo;
            _ammo!.text = w.ammo.ToString(CultureInfo.InvariantCulture) + " / " + w.reserveAmmo.ToString(CultureInfo.InvariantCulture);
            _weaponName!.text = w.data.shownName;
        }
        var g = weapons?.grenadeWeapon?.ammo ?? 0;
        if (g != _lastGrenades)
        {
            _lastGrenades = g;
            _grenades!.text = Localized.Text("kit.grenades", "Grenades ") + g.ToString(CultureInfo.InvariantCulture);
        }
        // A bool has no spare value to mean "not drawn yet", so the empty label forces the first
        // write.
        if (_lastAuto != ShooterSettings.autoFire || _autoFire!.text.Length == 0)
        {
            _lastAuto = ShooterSettings.autoFire;
            _autoFire!.text = ShooterSettings.autoFire ? "Auto fire ON" : "Auto fire off";
        }
        var reloading = w is { isReloading: true };
        var back = _reload!.transform.parent!.gameObject;
        // With no weapon in hand reloading is false, which also hides the bar if the weapon goes
        // away during a reload.
        if (back.activeSelf != reloading) back.SetActive(reloading);
        if (reloading) _reload.fillAmount = w!.reloadProgress;
    }

    private void SetEdge(Image edge, float alpha)
    {
        // A full flash of 1 arrives here as 0.4 and gives the soft band 0.18; where the two
        // overlap they blend to about 0.51.
        edge.color = edge.color.WithAlpha(alpha);
        var soft = _soft[edge];
        soft.color = soft.color.WithAlpha(alpha * 0.45f);
    }

    /// <summary>True while the red edge shows (tests).</summary>
    public bool showsDamage => (_edgeTop?.color.a ?? 0f) > 0.01f;
}
