using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens.Frames;

/// <summary>
/// The base of every popup. Its transitions happen at once, inside the call: <c>animated</c> only
/// decides whether the stack hears of a dismissal or a pause before the object is hidden or after.
/// What the player sees is softer: a popup shown animated grows in over the next moments (it is
/// already shown, on top and taking presses meanwhile).
/// </summary>
public class MonoFrame : Behaviour, IFrame
{
    /// <summary>The panel's opaque area: the dimmer leaves a hole there while this frame is on top.</summary>
    public RectTransform? solidZone;

    /// <summary>How far the hole stays inside <see cref="solidZone"/> on each side.</summary>
    public Margins solidZoneMargin;

    public bool dismissable = true;
    public bool isTopFrame;

    private IFrameListener? listener;

    public virtual bool Dismissable
    {
        get => dismissable;
        set => dismissable = value;
    }

    public virtual bool IsTopFrame
    {
        get => isTopFrame;
        set => isTopFrame = value;
    }

    public virtual IFrameListener? Listener
    {
        get => listener;
        set => listener = value;
    }

    /// <summary>Shows the frame; <paramref name="data"/> is for the popups that take some.</summary>
    public virtual void Show(object? data, bool animated)
    {
        GameObject.SetActive(true);
        if (animated)
            GrowIn.Play(Transform);
        Listener?.OnShown(this);
    }

    /// <summary>True while the popup is still growing in.</summary>
    public bool IsGrowing => GrowIn.IsGrowing(Transform);

    public virtual void Dismiss(bool animated)
    {
        GrowIn.Stop(Transform);
        if (animated)
        {
            Listener?.OnDismissed(this);
            GameObject.SetActive(false);
        }
        else
        {
            GameObject.SetActive(false);
            Listener?.OnDismissed(this);
        }
    }

    public virtual void Pause(bool animated)
    {
        GrowIn.Stop(Transform);
        if (animated)
        {
            Listener?.OnPaused(this);
            GameObject.SetActive(false);
        }
        else
        {
            GameObject.SetActive(false);
            Listener?.OnPaused(this);
        }
    }

    /// <summary>Brings a paused frame back; a frame that is still shown hears nothing and says nothing.</summary>
    public virtual void Resume(bool animated)
    {
        if (GameObject.ActiveSelf)
            return;
        GameObject.SetActive(true);
        Listener?.OnResumed(this);
    }

    public virtual void OnCloseButtonClicked() => Dismiss(true);
}
