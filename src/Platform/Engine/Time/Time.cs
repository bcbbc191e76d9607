namespace Brastow.Engine;

/// <summary>Frame timing. Advanced once per frame by the frame loop; read on the main thread.</summary>
public static class Time
{
    /// <summary>Longest real delta a single frame may count; longer stalls are cut to this.</summary>
    public const float DefaultMaximumDeltaTime = 0.3333333f;

    private static float _timeScale = 1f;

    /// <summary>Multiplier from real time to game time; 0 stops game time (pause menus).</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Game-time length of the current frame (unscaled delta × time scale).</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Real length of the current frame, capped at <see cref="maximumDeltaTime"/>.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Game time since start.</summary>
    public static float time => (float)timeAsDouble;
    public static double timeAsDouble { get; private set; }

    /// <summary>Real time since start, not capped and not scaled.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble { get; private set; }

    /// <summary>Unscaled (capped) time since start.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>Game time since the current scene was loaded.</summary>
    public static float timeSinceLevelLoad => (float)(timeAsDouble - _levelLoadTime);
    private static double _levelLoadTime;

    public static long frameCount { get; private set; }

    internal static void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        frameCount++;
        realtimeSinceStartupAsDouble += realDelta;
        unscaledDeltaTime = (float)Math.Min(realDelta, maximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * _timeScale;
        timeAsDouble += deltaTime;
    }

    internal static void MarkSceneLoaded() => _levelLoadTime = timeAsDouble;

    internal static void Reset()
    {
        _timeScale = 1f;
        maximumDeltaTime = DefaultMaximumDeltaTime;
        deltaTime = 0f;
        unscaledDeltaTime = 0f;
        timeAsDouble = 0;
        realtimeSinceStartupAsDouble = 0;
        unscaledTime = 0f;
        _levelLoadTime = 0;
        frameCount = 0;
    }
}
