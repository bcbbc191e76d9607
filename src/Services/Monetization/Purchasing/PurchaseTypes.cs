namespace Ostrel;

/// <summary>How a purchase ended.</summary>
public enum PurchaseResult
{
    Success = 0,
    Failed = 1,
}

/// <summary>
/// Told how a purchase ended; <paramref name="data"/> holds at least "sku" (the product ID). Runs on the
/// main thread, from the purchase manager's pump.
/// </summary>
public delegate void PurchaseCallback(PurchaseResult result, Dictionary<string, object?> data);

/// <summary>Where the platforms that restore purchases through the Apple store are recognised.</summary>
internal static class StorePlatforms
{
    public const string ApplePhone = "iOS";
    public const string AppleDesktop = "macOS";

    public static bool IsApple(string platform) => platform is ApplePhone or AppleDesktop;

    /// <summary>The store title without a bracketed suffix: the text before the first "(", blank included.</summary>
    public static string CutBeforeBracket(string title)
    {
        var at = title.IndexOf('(', StringComparison.Ordinal);
        return at < 0 ? title : title[..at];
    }
}
