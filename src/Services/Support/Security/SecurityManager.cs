using Brastow.Engine;

namespace Ostrel;

/// <summary>
/// Sets up the checksum guard over the keys listed on the scene when it starts. Main thread.
/// </summary>
/// <remarks>Its Start reads the save and needs no window, so the window host runs it while the window opens.</remarks>
[StartBeforeFirstFrame]
public class SecurityManager : Component
{
    /// <summary>
    /// The guard's key as first shipped. It is mixed into every saved checksum and names the saved
    /// entry, so changing it orphans the checksums already on players' disks.
    /// </summary>
    public const string DefaultGuardKey = "Ostrel.Guard-7f3c2a9e4b1";

    private static SecurityManager? _instance;

    /// <summary>The keys to guard; set on the scene.</summary>
    public string[] securedPrefKeys = [];

    /// <summary>The guard's key (a setting, <see cref="DefaultGuardKey"/> unless the scene sets another).</summary>
    public string guardKey = DefaultGuardKey;

    /// <summary>The guard made on the first frame.</summary>
    public SecurePrefs? spp;

    /// <summary>The live manager, or null.</summary>
    public static SecurityManager? Instance => _instance.IsAlive() ? _instance : null;

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
    }

    protected override void Start() => spp = new SecurePrefs(guardKey, securedPrefKeys);

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    internal static void ResetStatics() => _instance = null;
}
