using System.Collections;
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.Screens.Frames;

/// <summary>
/// The popups' button: it eases to <see cref="activeScale"/> times its size while pressed, snaps
/// back when let go, may click, and runs <see cref="onClick"/> (with <see cref="invokeOnce"/>, once
/// until it is enabled again). It takes the pointer through a raycast target on its object, and
/// shows <see cref="hoverHighlight"/> while the pointer is over it.
/// </summary>
public class RippleButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public const float ZoomOutTime = 0.1f;

    /// <summary>Kept with the press time; letting go snaps back at once instead.</summary>
    public const float ZoomInTime = 0.1f;

    public bool invokeOnce;
    public float activeScale = 0.9f;
    public bool interactable = true;
    public bool playSoundClick = true;
    public UiEvent onClick = new();
    public bool invoked;
    public Vector3 baseScale;

    /// <summary>Shown only while the pointer is over the button and it takes presses.</summary>
    public GameObject? hoverHighlight;

    private bool baseKnown;
    private bool hovered;
    private Coroutine? press;

    public override void OnCloned(Component source)
    {
        onClick = onClick.Copy();
        press = null;
        hovered = false;
    }

    public bool IsHovered => hovered && interactable;

    public override void Start() => KeepBaseScale();

    public override void OnEnable() => ResetInvokeState();

    public override void OnDisable()
    {
        // Hidden while held: the release never comes, so it must not stay shrunk.
        if (press is not null)
            Release();
        hovered = false;
        ShowHover();
    }

    public override void Update()
    {
        if (hoverHighlight is not null && hoverHighlight.ActiveSelf != IsHovered)
            ShowHover();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ShowHover();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ShowHover();
    }

    public void ResetInvokeState() => invoked = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable)
            return;
        // Pressed in the frame it appeared, before its first frame.
        KeepBaseScale();
        StopCoroutine(press);
        press = StartCoroutine(Press());
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerClick(PointerEventData eventData) => RunClick();

    bool ISubmitHandler.CanSubmit => interactable;

    // Enter on the focused button is its click.
    void ISubmitHandler.OnSubmit() => RunClick();

    private void RunClick()
    {
        if (!interactable || (invokeOnce && invoked))
            return;
        if (playSoundClick)
            GameSounds.Play(SoundClips.Click);
        onClick.Invoke();
        invoked = true;
    }

    private IEnumerator Press()
    {
        var t = 0f;
        do
        {
            t += Time.DeltaTime;
            Transform.LocalScale = Vector3.Lerp(baseScale, baseScale * activeScale, MathF.Min(1f, t / ZoomOutTime));
            yield return null;
        }
        while (t < ZoomOutTime);
        press = null;
    }

    private void ShowHover()
    {
        if (hoverHighlight is { IsDestroyed: false })
            hoverHighlight.SetActive(IsHovered);
    }

    private void Release()
    {
        StopCoroutine(press);
        press = null;
        if (baseKnown)
            Transform.LocalScale = baseScale;
    }

    private void KeepBaseScale()
    {
        if (baseKnown)
            return;
        baseScale = Transform.LocalScale;
        baseKnown = true;
    }
}
