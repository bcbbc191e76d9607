/*
 * Tweens a single property of a UI object, for popups and for shake, pulse and twist effects. A
 * creation method reuses or adds a component through Prepare and returns it, so that the caller
 * can set style, delay or callback before calling Play. Play finds the target, settles the start
 * value and starts the run; Update then passes the elapsed time through Progress and Apply into
 * the property each frame. When time is up, Update either enters Play again for a loop, or removes
 * the component if asked and reports the end. CurrentValue and Apply rely on the target that
 * CacheTarget stored.
 */
using System.Collections;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// Interpolates one property of its object (anchored position, scale, rotation, size, colour or alpha)
/// over game time, advanced by <see cref="Time.deltaTime"/> in its every-frame hook. Placed on scene
/// objects (and played on their first frame) or made through the static creation functions.
/// All members run on the main thread.
/// </summary>
public class UIAnimation : Component
{
    public enum Type { PositionX = 0, PositionY = 1, ScaleX = 2, ScaleY = 3, RotationZ = 4, Width = 5, Height = 6, Color = 7, Alpha = 8 }

    public enum LoopType { None = 0, Repeat = 1, Reverse = 2 }

    public enum Style { Linear = 0, EaseIn = 1, EaseOut = 2, Custom = 3 }

    public string id = "";
    public Type type;
    public LoopType loopType;
    public Style style;
    public float duration;
    /// <summary>
    /// Game seconds to wait after Play. Loops restart through Play, so the wait comes before each
    /// repeat as well.
    /// </summary>
    public float startDelay;
    /// <summary>
    /// Makes Play write the start value at once, even before a start delay. Otherwise the object
    /// keeps its present look until the first Update of the run.
    /// </summary>
    public bool startOnFirstFrame;
    /// <summary>
    /// Makes Play replace the stored start with the property's present value. A loop clears this
    /// after its first run, so later calls to Play use the stored start.
    /// </summary>
    public bool useCurrentFrom;
    public bool playOnStart;
    /// <summary>
    /// Read only for the Custom style. The default line gives the same progress as Linear.
    /// </summary>
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float elapsedTime;
    public float fromValue;
    public float toValue;
    public Color fromColor = Brastow.Engine.Color.white;
    public Color toColor = Brastow.Engine.Color.white;
    public bool isPlaying;
    /// <summary>
    /// Set by Prepare for animations made in code; while it is false, the component stays after its
    /// run and can be played again. Looping runs do not reach this check, so they end through Stop
    /// or DestroyAllAnimations.
    /// </summary>
    public bool destroyOnFinish;
    /// <summary>
    /// Set as soon as removal is requested, so that Prepare does not hand out this component again.
    /// </summary>
    public bool isDestroyed;
    public RectTransform? rectT;
    public Graphic? graphic;
    public CanvasGroup? canvasGroup;
    /// <summary>
    /// Records ownership: Remove destroys the canvas group only if this animation added it, and
    /// leaves one that was already there.
    /// </summary>
    public bool canvasGroupAdded;

    /// <summary>Called with the object when a non-looping run ends.</summary>
    public Action<GameObject>? OnAnimationFinished;

    private Routine? _delay;

    public bool IsPlaying => isPlaying;

    protected override void Start()
    {
        if (playOnStart) Play();
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        elapsedTime += Time.deltaTime;
        Apply(elapsedTime);
        // The value is applied before this check, and Progress caps the time, so the last frame
        // lands on the end value even when the frame overshoots the duration.
        if (elapsedTime < duration) return;

        isPlaying = false;
        switch (loopType)
        {
            case LoopType.None:
                // Removal comes before the callback, so a callback that creates a new animation of
                // the same type gets another component and not this finished one.
                if (destroyOnFinish) Remove();
                OnAnimationFinished?.Invoke(gameObject);
                break;
            case LoopType.Repeat:
                // Each run starts where the first one did; reading the current value again would
                // take the end value and leave the loop standing still.
                useCurrentFrom = false;
                Play();
                break;
            case LoopType.Reverse:
                // The ends are swapped but the easing still runs forwards. With EaseIn from 0 to
                // 10, the way back starts slowly at 10 and is at 8.75 halfway, since 10 - 10 *
                // 0.125 = 8.75.
                useCurrentFrom = false;
                (fromValue, toValue) = (toValue, fromValue);
                (fromColor, toColor) = (toColor, fromColor);
                Play();
                break;
        }
    }

    /// <summary>Caches the target, takes the start value if asked, and starts the run (after <see cref="startDelay"/> of game time).</summary>
    public void Play()
    {
        // Must come first, because reading the current value and applying the start both use the
        // cached target. Without a target, nothing is started.
        if (!CacheTarget()) return;
        // The start is read now and not after the delay, so a change made to the property during
        // the delay does not move the start.
        if (useCurrentFrom)
        {
            if (type == Type.Color) fromColor = graphic!.color;
            else fromValue = CurrentValue();
        }
        if (startOnFirstFrame) Apply(0f);
        // Drops a delay still pending from an earlier Play, which would otherwise restart this run
        // partway through.
        StopCoroutine(_delay);
        _delay = null;
        if (startDelay > 0f) _delay = StartCoroutine(RunAfterDelay());
        else StartRun();
    }

    /// <summary>Stops the run, and a run still waiting for its start delay.</summary>
    public void Stop()
    {
        // The property stays at the value last written; neither the end value nor the finish
        // callback follows.
        isPlaying = false;
        StopCoroutine(_delay);
        _delay = null;
    }

    private IEnumerator RunAfterDelay()
    {
        yield return new WaitForSeconds(startDelay);
        StartRun();
    }

    private void StartRun()
    {
        isPlaying = true;
        // Time beyond the previous run's duration is not carried over. A 0.3 second loop that ends
        // a run at 0.31 starts the next one at 0.
        elapsedTime = 0f;
    }

    private bool CacheTarget()
    {
        string? missing = null;
        // Scale and rotation have no case because they work on the transform directly.
        switch (type)
        {
            case Type.PositionX or Type.PositionY or Type.Width or Type.Height:
                rectT = gameObject.rectTransform;
                if (rectT == null) missing = nameof(RectTransform);
                break;
            case Type.Color:
                graphic = GetComponent<Graphic>();
                if (graphic == null) missing = nameof(Graphic);
                break;
            case Type.Alpha:
                // A group on its way out (its animation just ended) would be gone by the next frame.
                canvasGroup = gameObject.GetComponents<CanvasGroup>().FirstOrDefault(g => g.IsAlive());
                if (canvasGroup == null)
                {
                    canvasGroup = gameObject.AddComponent<CanvasGroup>();
                    // Only a group added here stops blocking raycasts; an existing group keeps its
                    // own setting.
                    canvasGroup.blocksRaycasts = false;
                    canvasGroupAdded = true;
                }
                break;
        }
        if (missing == null) return true;
        Log.Error($"[UIAnimation] {type} animation on '{gameObject.name}' has no {missing}; it does not play.");
        return false;
    }

    private float CurrentValue() => type switch
    {
        Type.PositionX => rectT!.anchoredPosition.X,
        Type.PositionY => rectT!.anchoredPosition.Y,
        Type.ScaleX => transform.localScale.X,
        Type.ScaleY => transform.localScale.Y,
        Type.RotationZ => transform.localEulerAngles.Z,
        Type.Width => rectT!.sizeDelta.X,
        Type.Height => rectT!.sizeDelta.Y,
        Type.Alpha => canvasGroup?.alpha ?? 0f,
        _ => 0f,
    };

    /// <summary>The eased progress at <paramref name="time"/> seconds into the run.</summary>
    public float Progress(float time)
    {
        // A zero duration counts as finished, which avoids dividing by zero; startOnFirstFrame
        // then writes the end value straight away. Halfway through a run t is 0.5, giving 0.125
        // for EaseIn and 0.875 for EaseOut.
        var t = duration == 0f ? 1f : Math.Min(time, duration) / duration;
        return style switch
        {
            Style.EaseIn => t * t * t,
            Style.EaseOut => 1f - (1f - t) * (1f - t) * (1f - t),
            Style.Custom => animationCurve.Evaluate(t),
            _ => t,
        };
    }

    private void Apply(float time)
    {
        var e = Progress(time);
        if (type == Type.Color)
        {
            if (graphic != null) graphic.color = Brastow.Engine.Color.Lerp(fromColor, toColor, e);
            return;
        }
        // Not clamped, so a custom curve can overshoot: from 0 to 1 with a curve value of 1.08
        // writes 1.08.
        var v = fromValue + (toValue - fromValue) * e;
        var t = transform;
        switch (type)
        {
            case Type.PositionX: rectT!.anchoredPosition = rectT.anchoredPosition with { X = v }; break;
            case Type.PositionY: rectT!.anchoredPosition = rectT.anchoredPosition with { Y = v }; break;
            // Only one component of the vector is replaced, so ScaleX and ScaleY animations can
            // run on the same object together.
            case Type.ScaleX: t.localScale = t.localScale with { X = v }; break;
            case Type.ScaleY: t.localScale = t.localScale with { Y = v }; break;
            case Type.RotationZ: t.localEulerAngles = t.localEulerAngles with { Z = v }; break;
            case Type.Width: rectT!.sizeDelta = rectT.sizeDelta with { X = v }; break;
            case Type.Height: rectT!.sizeDelta = rectT.sizeDelta with { Y = v }; break;
            case Type.Alpha:
                // The group can be destroyed by other code during the run. That is logged on each
                // Apply, while the run itself goes on to its end.
                if (canvasGroup.IsAlive()) canvasGroup!.alpha = v;
                else Log.Error("Canvas Group Null: " + gameObject.name);
                break;
        }
    }

    /// <summary>Marks the animation removed and removes it, with the canvas group it added.</summary>
    private void Remove()
    {
        isDestroyed = true;
        GameObject.Destroy(this);
        if (canvasGroupAdded && canvasGroup != null) GameObject.Destroy(canvasGroup);
    }

    // ---- groups on one object ----

    private static IEnumerable<UIAnimation> On(GameObject? target) =>
        target == null ? [] : target.GetComponents<UIAnimation>();

    public static void PlayAllById(GameObject? target, string id)
    {
        // The list is a snapshot, because Play may add a canvas group to the object during the
        // loop.
        foreach (var a in On(target).Where(a => a.id == id).ToList()) a.Play();
    }

    public static void StopAllById(GameObject? target, string id)
    {
        foreach (var a in On(target).Where(a => a.id == id)) a.Stop();
    }

    public static List<UIAnimation> GetAnimationsById(GameObject? target, string id) => On(target).Where(a => a.id == id).ToList();

    public static UIAnimation? GetAnimation(GameObject? target, Type type) => On(target).FirstOrDefault(a => a.type == type);

    public static void DestroyAllAnimations(GameObject? target)
    {
        // Does not call the finish callbacks. Popup relies on this to drop a show in progress
        // before it starts its fade-out.
        foreach (var a in On(target).ToList()) a.Remove();
    }

    // ---- creation: each returns the animation unstarted; the caller plays it ----

    private static UIAnimation Prepare(GameObject target, Type type, float duration, bool fromCurrent)
    {
        // Reusing the live animation of the same type keeps two of them from writing one property.
        // The reused component keeps its style, loop type, delay and callback from before, so the
        // caller sets whichever of these the new run needs.
        var a = target.GetComponents<UIAnimation>().FirstOrDefault(x => x.type == type && !x.isDestroyed && x.IsAlive())
            ?? target.AddComponent<UIAnimation>();
        a.type = type;
        a.duration = duration;
        a.useCurrentFrom = fromCurrent;
        a.destroyOnFinish = true;
        return a;
    }

    private static UIAnimation Numeric(RectTransform target, Type type, float? from, float to, float duration) =>
        Numeric(target.gameObject, type, from, to, duration);

    private static UIAnimation Numeric(GameObject target, Type type, float? from, float to, float duration)
    {
        // A null start means the value found at Play. Zero is a real start: ScaleX from 0 begins
        // at 0, whatever the present scale.
        var a = Prepare(target, type, duration, from == null);
        if (from is { } f) a.fromValue = f;
        a.toValue = to;
        return a;
    }

    public static UIAnimation PositionX(RectTransform target, float to, float duration) => Numeric(target, Type.PositionX, null, to, duration);
    public static UIAnimation PositionX(RectTransform target, float from, float to, float duration) => Numeric(target, Type.PositionX, from, to, duration);
    public static UIAnimation PositionY(RectTransform target, float to, float duration) => Numeric(target, Type.PositionY, null, to, duration);
    public static UIAnimation PositionY(RectTransform target, float from, float to, float duration) => Numeric(target, Type.PositionY, from, to, duration);
    public static UIAnimation ScaleX(RectTransform target, float to, float duration) => Numeric(target, Type.ScaleX, null, to, duration);
    public static UIAnimation ScaleX(RectTransform target, float from, float to, float duration) => Numeric(target, Type.ScaleX, from, to, duration);
    public static UIAnimation ScaleY(RectTransform target, float to, float duration) => Numeric(target, Type.ScaleY, null, to, duration);
    public static UIAnimation ScaleY(RectTransform target, float from, float to, float duration) => Numeric(target, Type.ScaleY, from, to, duration);
    public static UIAnimation RotationZ(RectTransform target, float to, float duration) => Numeric(target, Type.RotationZ, null, to, duration);
    public static UIAnimation RotationZ(RectTransform target, float from, float to, float duration) => Numeric(target, Type.RotationZ, from, to, duration);
    public static UIAnimation Width(RectTransform target, float to, float duration) => Numeric(target, Type.Width, null, to, duration);
    public static UIAnimation Width(RectTransform target, float from, float to, float duration) => Numeric(target, Type.Width, from, to, duration);
    public static UIAnimation Height(RectTransform target, float to, float duration) => Numeric(target, Type.Height, null, to, duration);
    public static UIAnimation Height(RectTransform target, float from, float to, float duration) => Numeric(target, Type.Height, from, to, duration);

    /// <summary>
    /// Takes any object, not just one with a rectangle, because Play adds the canvas group if none
    /// is alive.
    /// </summary>
    public static UIAnimation Alpha(GameObject target, float to, float duration) => Numeric(target, Type.Alpha, null, to, duration);
    public static UIAnimation Alpha(GameObject target, float from, float to, float duration) => Numeric(target, Type.Alpha, from, to, duration);

    /// <summary>Without a start colour the start is white until <see cref="Play"/> reads the current one.</summary>
    public static UIAnimation Color(Graphic target, Color to, float duration) => Color(target, Brastow.Engine.Color.white, to, duration, fromCurrent: true);
    public static UIAnimation Color(Graphic target, Color from, Color to, float duration) => Color(target, from, to, duration, fromCurrent: false);

    private static UIAnimation Color(Graphic target, Color from, Color to, float duration, bool fromCurrent)
    {
        // Only the graphic's object is passed on; CacheTarget looks the graphic up again when Play
        // runs.
        var a = Prepare(target.gameObject, Type.Color, duration, fromCurrent);
        a.fromColor = from;
        a.toColor = to;
        return a;
    }
}
