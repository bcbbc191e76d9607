using System.Globalization;
using Brastow.Engine;

namespace Brastow.Game.Economy;

/// <summary>
/// The 64-bit packed date of the energy quit date: the low 62 bits are ticks, the top two bits the kind
/// (1x local, stored as UTC ticks; 01 UTC; 00 unspecified, taken as is). Local time follows the engine's
/// clock, so tests can move the date and the zone.
/// </summary>
public static class PackedDate
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFFL;
    private const ulong LocalFlag = 0x8000_0000_0000_0000UL;
    private const ulong UtcFlag = 0x4000_0000_0000_0000UL;

    /// <summary>The clock's local offset from UTC right now.</summary>
    private static TimeSpan LocalOffset => Clock.Now - Clock.UtcNow;

    /// <summary>Packs a local date: converted to UTC ticks, bit 63 set (so the number is negative).</summary>
    public static long PackLocal(DateTime local)
    {
        var utcTicks = local.Ticks - LocalOffset.Ticks;
        return (long)((ulong)(utcTicks & TicksMask) | LocalFlag);
    }

    /// <summary>The packed current local date as signed decimal text, as "sysString" holds it.</summary>
    public static string NowText() => PackLocal(Clock.Now).ToString(CultureInfo.InvariantCulture);

    /// <summary>Unpacks by the kind bits; false when the ticks lie outside the calendar.</summary>
    public static bool TryUnpack(long packed, out DateTime date)
    {
        date = default;
        var ticks = packed & TicksMask;
        var bits = (ulong)packed;
        if ((bits & LocalFlag) != 0)
        {
            var local = ticks + LocalOffset.Ticks;
            if (local < DateTime.MinValue.Ticks || local > DateTime.MaxValue.Ticks) return false;
            date = new DateTime(local, DateTimeKind.Local);
            return true;
        }
        if (ticks > DateTime.MaxValue.Ticks) return false;
        date = new DateTime(ticks, (bits & UtcFlag) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>
    /// Reads the signed decimal text of a packed date. Text that is no 64-bit integer, or a date outside the
    /// calendar, gives null.
    /// </summary>
    public static DateTime? Parse(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed) && TryUnpack(packed, out var date)
            ? date
            : null;
}
