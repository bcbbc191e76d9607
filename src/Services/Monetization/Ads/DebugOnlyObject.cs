using Brastow.Engine;

namespace Ostrel;

/// <summary>Marks a screen element that exists only in debug runs: elsewhere its object (with its children) is destroyed on its first frame.</summary>
public class DebugOnlyObject : Component
{
    protected override void Start()
    {
        if (!Application.isDebugBuild) GameObject.Destroy(gameObject);
    }
}

/// <summary>A debug-only button action that opens an ad provider's test screen.</summary>
public sealed class AdvertisementTestAction : DebugOnlyObject
{
    /// <summary>Opens the test screen of the provider at list position <paramref name="index"/>. Bound to a click; main thread.</summary>
    public void ShowMediationTest(int index) => AdvertisementManager.ShowAdvertisementTest(index);
}
