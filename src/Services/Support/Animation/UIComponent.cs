using System.Collections;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// Base of UI components with shake, pulse and twist effects, built from <see cref="UIAnimation"/>s and
/// timed in game time. Main thread.
/// </summary>
public class UIComponent : Component
{
    public Routine? shakeRoutine;
    public Routine? pulseRoutine;
    public Routine? twistRoutine;
    protected CanvasGroup? canvasGroup;

    /// <summary>This object's rectangle transform, or null for a world object.</summary>
    public RectTransform? RectT => gameObject.rectTransform;

    /// <summary>The object's canvas group, added on first use if it has none.</summary>
    public CanvasGroup CG
    {
        get
        {
            if (!canvasGroup.IsAlive()) canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
            return canvasGroup!;
        }
    }

    /// <summary>Moves sideways between <paramref name="origX"/> ± <paramref name="shakeForce"/>, then back; restarts a running shake.</summary>
    public void Shake(float origX, int shakeAmount, float shakeForce, float shakeAnimDuration)
    {
        StopCoroutine(shakeRoutine);
        shakeRoutine = Effect(rect => ShakeSteps(rect, origX, shakeAmount, shakeForce, shakeAnimDuration));
    }

    /// <summary>Grows to <paramref name="origScale"/> × <paramref name="pulseForce"/> and back, <paramref name="pulseAmount"/> times; restarts a running pulse.</summary>
    public void Pulse(Vector3 origScale, int pulseAmount, float pulseForce, float pulseAnimDuration)
    {
        StopCoroutine(pulseRoutine);
        pulseRoutine = Effect(rect => PulseSteps(rect, origScale, pulseAmount, pulseForce, pulseAnimDuration));
    }

    /// <summary>Rocks between ∓<paramref name="twistForce"/> degrees, then back to 0; restarts a running twist.</summary>
    public void Twist(int twistAmount, float twistForce, float twistAnimDuration)
    {
        StopCoroutine(twistRoutine);
        twistRoutine = Effect(rect => TwistSteps(rect, twistAmount, twistForce, twistAnimDuration));
    }

    private Routine? Effect(Func<RectTransform, IEnumerator> steps)
    {
        if (RectT is not { } rect)
        {
            Log.Error($"[UIAnimation] effect on '{gameObject.name}' needs a RectTransform; nothing moves.");
            return null;
        }
        return StartCoroutine(steps(rect));
    }

    private IEnumerator ShakeSteps(RectTransform rect, float origX, int amount, float force, float duration)
    {
        for (var i = 0; i < amount; i++)
        {
            UIAnimation.PositionX(rect, i % 2 == 0 ? origX - force : origX + force, duration).Play();
            yield return new WaitForSeconds(duration);
        }
        UIAnimation.PositionX(rect, origX, duration).Play();
        shakeRoutine = null;
    }

    private IEnumerator PulseSteps(RectTransform rect, Vector3 origScale, int amount, float force, float duration)
    {
        var half = duration / 2f;
        for (var i = 0; i < amount; i++)
        {
            UIAnimation.ScaleX(rect, origScale.X * force, half).Play();
            UIAnimation.ScaleY(rect, origScale.Y * force, half).Play();
            yield return new WaitForSeconds(half);
            UIAnimation.ScaleX(rect, origScale.X, half).Play();
            UIAnimation.ScaleY(rect, origScale.Y, half).Play();
            yield return new WaitForSeconds(half);
        }
        pulseRoutine = null;
    }

    private IEnumerator TwistSteps(RectTransform rect, int amount, float force, float duration)
    {
        UIAnimation.RotationZ(rect, 0f, -force, duration).Play();
        yield return new WaitForSeconds(duration);
        var end = -force;
        for (var i = 0; i < amount; i++)
        {
            var from = i % 2 == 0 ? -force : force;
            end = -from;
            UIAnimation.RotationZ(rect, from, end, duration).Play();
            yield return new WaitForSeconds(duration);
        }
        UIAnimation.RotationZ(rect, end, 0f, duration).Play();
        twistRoutine = null;
    }
}
