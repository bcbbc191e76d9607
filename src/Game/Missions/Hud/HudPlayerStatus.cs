using System.Globalization;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Kits;

namespace Brastow.Game.Missions;

/// <summary>
/// Writes the kit player's hit points and the held weapon's name and ammunition into the HUD's plates; texts
/// change only when their value does, so steady frames make no strings. Main thread only.
/// </summary>
public sealed class HudPlayerStatus : Component
{
    public FpsPlayer? player;
    public WeaponSet? weapons;
    public Text? healthValue;
    public Text? ammo;
    public Text? weaponName;

    private int _hp = int.MinValue, _clip = -1, _reserve = -1;
    private Weapon? _weapon;

    protected override void LateUpdate()
    {
        if (player != null && healthValue != null)
        {
            var hp = (int)MathF.Ceiling(MathF.Max(0f, player.hitPoints));
            if (hp != _hp)
            {
                _hp = hp;
                healthValue.text = hp.ToString(CultureInfo.InvariantCulture);
            }
        }
        var w = weapons?.current;
        if (w == null || (w == _weapon && w.ammo == _clip && w.reserveAmmo == _reserve)) return;
        if (w != _weapon && weaponName != null) weaponName.text = Capitals(w.data.shownName);
        _weapon = w;
        _clip = w.ammo;
        _reserve = w.reserveAmmo;
        if (ammo != null) ammo.text = w.ammo.ToString(CultureInfo.InvariantCulture) + " / " + w.reserveAmmo.ToString(CultureInfo.InvariantCulture);
    }

    // The program runs without culture data, so Turkish's dotted capital İ is put in by hand.
    private static string Capitals(string text) =>
        (Ostrel.Texts.Language == "tr" ? text.Replace('i', 'İ') : text).ToUpperInvariant();
}
