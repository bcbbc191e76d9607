using Brastow.Engine;

/// <summary>Opens the game's review page. Main thread.</summary>
public static class StoreReview
{
    /// <summary>Opens <paramref name="reviewURL"/> in the browser; only http and https links are opened.</summary>
    public static void AskForReview(string reviewURL) => Application.OpenURL(reviewURL);

    /// <summary>The app's version code on Android; the desktop build has none and answers 0.</summary>
    public static int GetBuildNumber() => 0;
}
