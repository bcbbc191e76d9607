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
