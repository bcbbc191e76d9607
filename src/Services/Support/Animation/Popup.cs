using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>
/// A dialog that fades and scales itself in and fades out. Main thread; the state changes to
/// <see cref="State.Shown"/> or <see cref="State.Hidden"/> when the animations finish, in a later frame.
/// </summary>
public class Popup : UIComponent
{
    public enum State { Shown = 0, Hidden = 1, Showing = 2, Hidding = 3 }

    /// <summary>Called when the popup starts hiding: whether it was cancelled, and what it hands back.</summary>
    public delegate void PopupClosed(bool cancelled, object[]? outData);

    public bool canAndroidBackClose = true;
    public float animDuration = 0.3f;

    /// <summary>Scale curve of the container while showing; by default a small overshoot.</summary>
    public AnimationCurve animCurve = new(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));

    /// <summary>The part that scales in; the popup itself when the scene sets none.</summary>
    public RectTransform? animContainer;

    public bool isInitialized;
    public State state = State.Hidden;
    public PopupClosed? callback;

    public bool CanAndroidBackClose => canAndroidBackClose;

    /// <summary>Hides the object, makes it transparent and marks it hidden.</summary>
    public virtual void Initialize()
    {
        gameObject.SetActive(false);
        CG.alpha = 0f;
        state = State.Hidden;
        isInitialized = true;
    }

    /// <summary>Called as the popup starts showing, with what <see cref="Show(object[], PopupClosed)"/> was given.</summary>
    public virtual void OnShowing(object[]? inData) { }

    /// <summary>Called as the popup starts hiding; the base removes the popup's object.</summary>
    public virtual void OnHiding() => GameObject.Destroy(gameObject);

    public bool Show() => Show(null, null);

    /// <summary>Fades and scales the popup in; false (keeping only the new callback) unless it is hidden.</summary>
    public bool Show(object[]? inData, PopupClosed? callback)
    {
        this.callback = callback;
        if (state != State.Hidden) return false;
        state = State.Showing;
        gameObject.SetActive(true);
        var container = animContainer ?? RectT;

        var fade = UIAnimation.Alpha(gameObject, 0f, 1f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.Play();
        if (container != null)
        {
            ScaleIn(UIAnimation.ScaleX(container, 0f, 1f, animDuration)).Play();
            var scaleY = ScaleIn(UIAnimation.ScaleY(container, 0f, 1f, animDuration));
            scaleY.OnAnimationFinished = _ => state = State.Shown;
            scaleY.Play();
        }
        else fade.OnAnimationFinished = _ => state = State.Shown;

        OnShowing(inData);
        return true;
    }

    private UIAnimation ScaleIn(UIAnimation a)
    {
        a.style = UIAnimation.Style.Custom;
        a.animationCurve = animCurve;
        a.startOnFirstFrame = true;
        return a;
    }

    public void Hide(bool cancelled) => Hide(cancelled, null);

    /// <summary>Fades the popup out (stopping a show in progress), then calls the callback and <see cref="OnHiding"/>.</summary>
    public void Hide(bool cancelled, object[]? outData)
    {
        if (state is State.Hidden or State.Hidding) return;
        if (state == State.Showing)
        {
            UIAnimation.DestroyAllAnimations(gameObject);
            UIAnimation.DestroyAllAnimations((animContainer ?? RectT)?.gameObject);
        }
        state = State.Hidding;
        var fade = UIAnimation.Alpha(gameObject, 1f, 0f, animDuration);
        fade.style = UIAnimation.Style.EaseOut;
        fade.startOnFirstFrame = true;
        fade.OnAnimationFinished = go =>
        {
            state = State.Hidden;
            go.SetActive(false);
        };
        fade.Play();
        callback?.Invoke(cancelled, outData);
        OnHiding();
    }
}
