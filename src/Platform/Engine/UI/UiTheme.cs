namespace Brastow.Engine.UI;

/// <summary>
/// The one look of every screen: colours, text sizes and spacing, in canvas units of the 1280×720 reference.
/// <see cref="Ui"/> uses these as its defaults; a screen names a theme value rather than a colour of its own,
/// so the game looks like one game. Read-only; any thread.
/// </summary>
public static class UiTheme
{
    /// <summary>The shade laid over the game behind a modal window.</summary>
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.65f);

    /// <summary>Background of windows, dialogs and cards.</summary>
    public static readonly Color Window = new(0.10f, 0.12f, 0.16f, 0.98f);

    /// <summary>Raised areas inside a window: tiles, rows, tracks.</summary>
    public static readonly Color Surface = new(0.19f, 0.22f, 0.28f);

    /// <summary>Body text on dark backgrounds.</summary>
    public static readonly Color Ink = new(0.96f, 0.95f, 0.90f);

    /// <summary>Secondary text: subtitles, units, notes.</summary>
    public static readonly Color Muted = new(0.70f, 0.72f, 0.76f);

    /// <summary>Text on light backgrounds.</summary>
    public static readonly Color DarkInk = new(0.10f, 0.10f, 0.12f);

    /// <summary>Titles, cash, highlights and window outlines.</summary>
    public static readonly Color Gold = new(1f, 0.78f, 0.22f);

    /// <summary>The main action of a screen (play, next, watch).</summary>
    public static readonly Color Primary = new(0.93f, 0.55f, 0.18f);

    /// <summary>Confirming actions: claim, buy, rate.</summary>
    public static readonly Color Confirm = new(0.22f, 0.62f, 0.28f);

    /// <summary>Declining and closing actions: cancel, later, close.</summary>
    public static readonly Color Cancel = new(0.70f, 0.22f, 0.20f);

    /// <summary>Buttons that neither confirm nor decline.</summary>
    public static readonly Color Neutral = new(0.26f, 0.32f, 0.42f);

    /// <summary>A light button (on a dark full-screen overlay).</summary>
    public static readonly Color Light = new(0.90f, 0.90f, 0.92f);

    /// <summary>Cover over something that cannot be used now.</summary>
    public static readonly Color Disabled = new(0.30f, 0.30f, 0.30f, 0.70f);

    /// <summary>Big screen titles.</summary>
    public const int TitleSize = 44;

    /// <summary>Window and section headings.</summary>
    public const int HeadingSize = 30;

    /// <summary>Button captions.</summary>
    public const int ButtonSize = 26;

    /// <summary>Running text.</summary>
    public const int BodySize = 24;

    /// <summary>Notes and units.</summary>
    public const int SmallSize = 18;

    /// <summary>Space between neighbouring widgets.</summary>
    public const float Gap = 12f;

    /// <summary>Space between a window's edge and what it holds.</summary>
    public const float Padding = 24f;

    /// <summary>Corner radius of buttons and tiles.</summary>
    public const float Corner = 12f;

    /// <summary>Corner radius of windows.</summary>
    public const float WindowCorner = 18f;

    /// <summary>Height of an ordinary button.</summary>
    public const float ButtonHeight = 64f;

    /// <summary>Sorting order of modal dialogs: above the game's screens, below the ad overlay.</summary>
    public const int DialogOrder = 1000;

    /// <summary>A readable text colour on <paramref name="background"/>: dark on light colours, <see cref="Ink"/> on dark ones.</summary>
    public static Color TextOn(Color background) =>
        0.299f * background.r + 0.587f * background.g + 0.114f * background.b > 0.6f ? DarkInk : Ink;
}
