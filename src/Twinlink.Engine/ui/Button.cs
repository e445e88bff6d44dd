using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A pressable control. It takes the pointer through a raycast target on its object (an
/// <see cref="Image"/> is added when there is none) or on a child, and calls <see cref="OnDown"/>, <see cref="OnUp"/> and
/// <see cref="OnClick"/>; while <see cref="Interactable"/> is false it ignores all three.
/// While held it shows at <see cref="PressedScale"/> times its scale (1: no change); while the
/// pointer is over it, <see cref="HoverHighlight"/> is shown. The keyboard reaches it through
/// <see cref="UiFocus"/>: Enter on it is a click.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private Vector3 restScale;
    private bool held;
    private bool hovered;
    private GameObject? hoverHighlight;

    public UiEvent OnClick { get; private set; } = new();

    public UiEvent OnDown { get; private set; } = new();

    public UiEvent OnUp { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    public float PressedScale { get; set; } = 1f;

    public bool IsHeld => held;

    /// <summary>The pointer is over the button (and it takes presses).</summary>
    public bool IsHovered => hovered && Interactable;

    /// <summary>An object shown only while <see cref="IsHovered"/> (a lighter face over the button's own).</summary>
    public GameObject? HoverHighlight
    {
        get => hoverHighlight;
        set
        {
            hoverHighlight = value;
            ShowHover();
        }
    }

    internal override void OnAdded()
    {
        // The button takes the pointer through a raycast target on its object: a white image on a
        // bare object, an invisible one beside graphics that do not take the pointer (a label).
        if (GameObject.GetComponent<Graphic>() is null)
        {
            GameObject.AddComponent<Image>();
            return;
        }
        foreach (var g in GameObject.GetComponents<Graphic>())
        {
            if (g.RaycastTarget)
                return;
        }
        GameObject.AddComponent<Image>().Color = Color.Clear;
    }

    public override void OnCloned(Component source)
    {
        OnClick = OnClick.Copy();
        OnDown = OnDown.Copy();
        OnUp = OnUp.Copy();
        held = false;
        hovered = false;
    }

    public override void OnDisable()
    {
        Release();
        hovered = false;
        ShowHover();
    }

    public override void Update()
    {
        // A button switched off under the pointer loses its highlight, and gets it back when switched on.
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

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!Interactable)
            return;
        if (PressedScale != 1f && !held)
        {
            restScale = Transform.LocalScale;
            Transform.LocalScale = restScale * new Vector3(PressedScale, PressedScale, 1f);
        }
        held = true;
        OnDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!held)
            return;
        Release();
        OnUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable)
            OnClick.Invoke();
    }

    /// <summary>Runs the click as if the player had pressed the button (for scripted input and tests).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    bool ISubmitHandler.CanSubmit => Interactable;

    void ISubmitHandler.OnSubmit() => Click();

    private void ShowHover()
    {
        if (hoverHighlight is { IsDestroyed: false })
            hoverHighlight.SetActive(IsHovered);
    }

    private void Release()
    {
        if (held && PressedScale != 1f)
            Transform.LocalScale = restScale;
        held = false;
    }
}
