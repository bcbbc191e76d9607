using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// Notch-phone switch of older scenes: shares its flag through a static, then removes its own object.
/// No device of this game is such a phone. Main thread.
/// </summary>
public class iPhoneXActivator : Component
{
    public bool test = true;

    public static float topMarginInPixels = DefaultTopMargin;
    public static bool? iphoneXTest;

    internal const float DefaultTopMargin = 60f;

    public static bool deviceIsIphoneX => false;

    protected override void Awake()
    {
        if (iphoneXTest.HasValue) test = iphoneXTest.Value;
        else iphoneXTest = test;
        GameObject.Destroy(gameObject);
    }
}

/// <summary>Camera fitting of older scenes; the desktop camera needs none.</summary>
public class AdjustCameraToScreen : Component
{
}

/// <summary>Cross-promotion button of older scenes: the game offers none, so it removes its object on its first frame.</summary>
public class CrosspromoButton : Component
{
    protected override void Start() => GameObject.Destroy(gameObject);
}

/// <summary>Marks its object to survive scene loads, on its first frame.</summary>
public class DontDestroyOnLoad : Component
{
    protected override void Start() => GameObject.DontDestroyOnLoad(gameObject);
}
