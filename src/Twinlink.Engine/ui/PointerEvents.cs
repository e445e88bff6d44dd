using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// Delivers the primary pointer to the interface each frame: finds the topmost raycast target
/// under it (canvases by order, later siblings over earlier, clipped by scroll views), sends
/// down/up/click to the handlers on that element or its nearest parent that has them, and turns a
/// long enough drag inside a scroll view into scrolling. The element under the pointer that hears
/// enter and exit is told when the pointer comes over it and when it leaves (or the element goes).
/// </summary>
internal sealed class PointerEvents
{
    private readonly List<Canvas> canvases = [];
    private readonly PointerEventData data = new();
    private readonly GameHost host;
    private GameObject? downTarget;
    private GameObject? clickTarget;
    private GameObject? hoverTarget;
    private ScrollView? scroll;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool pressActive;
    private bool dragging;

    public PointerEvents(GameHost host) => this.host = host;

    public void Process(InputSnapshot input)
    {
        var position = input.PointerPosition;
        var hit = Raycast(position);
        Input.IsPointerOverUI = hit is not null;
        data.Position = position;
        Hover(hit);

        if (input.WheelDelta != 0 && hit is not null)
        {
            var wheelScroll = FindUp<ScrollView>(hit);
            wheelScroll?.ScrollBy(-input.WheelDelta * wheelScroll.WheelStep);
        }

        if (input.PointerPressed)
            Press(hit, position);
        else if (input.PointerDown && pressActive)
            Drag(position);

        if (input.PointerReleased && pressActive)
            Release(position);
    }

    /// <summary>The topmost element under a screen point that takes the pointer, or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        DrawPass.CollectCanvases(host.Scene, canvases);
        GameObject? hit = null;
        bool ownPass = RectTransform.BeginPass();
        try
        {
            foreach (var canvas in canvases)
                Raycast(canvas.GameObject, point, ref hit);
        }
        finally
        {
            if (ownPass)
                RectTransform.EndPass();
            canvases.Clear();
        }
        return hit;
    }

    private static void Raycast(GameObject go, Vector2 point, ref GameObject? hit)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        var components = go.ComponentList;
        bool hitHere = false;
        ScrollView? sv = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!hitHere && c is Graphic { RaycastTarget: true, EnableCalled: true } g && g.HitTest(point))
            {
                hit = go;
                hitHere = true;
            }
            else if (sv is null && c is ScrollView { IsDestroyed: false } scrollView)
            {
                sv = scrollView;
            }
        }
        if (sv is not null && !sv.GameObject.GetComponent<RectTransform>()!.ScreenRect.Contains(point.X, point.Y))
            return; // clipped: nothing under the viewport's edge is hit outside it
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            Raycast(children[i].GameObject, point, ref hit);
    }

    private void Hover(GameObject? hit)
    {
        var over = hit is null ? null : FindUpWith<IPointerEnterHandler>(hit);
        if (over == hoverTarget)
            return;
        // A hidden or destroyed element has already dropped its hover (its handlers were disabled).
        if (hoverTarget is { IsDestroyed: false, ActiveInHierarchy: true })
            Send<IPointerExitHandler>(hoverTarget, "OnPointerExit", static (h, e) => h.OnPointerExit(e));
        hoverTarget = over;
        if (over is not null)
            Send<IPointerEnterHandler>(over, "OnPointerEnter", static (h, e) => h.OnPointerEnter(e));
    }

    private void Press(GameObject? hit, Vector2 position)
    {
        pressActive = true;
        dragging = false;
        pressPosition = lastPosition = position;
        data.PressPosition = position;
        data.PointerPress = hit;
        downTarget = hit is null ? null : FindHandlerObject(hit);
        clickTarget = hit is null ? null : FindUpWith<IPointerClickHandler>(hit);
        scroll = hit is null ? null : FindUp<ScrollView>(hit);
        if (downTarget is not null)
            Send<IPointerDownHandler>(downTarget, "OnPointerDown", static (h, e) => h.OnPointerDown(e));
    }

    private void Drag(Vector2 position)
    {
        if (scroll is { IsDestroyed: false, IsActiveAndEnabled: true })
        {
            if (!dragging && Vector2.Distance(position, pressPosition) > scroll.DragThreshold)
            {
                dragging = true;
                lastPosition = pressPosition; // the content follows the pointer from where the press began
                // The press becomes a scroll: the button it began on is released without a click.
                if (downTarget is not null)
                    Send<IPointerUpHandler>(downTarget, "OnPointerUp", static (h, e) => h.OnPointerUp(e));
                downTarget = null;
                clickTarget = null;
            }
            if (dragging)
                scroll.ScrollBy(lastPosition.Y - position.Y);
        }
        lastPosition = position;
    }

    private void Release(Vector2 position)
    {
        if (downTarget is not null)
            Send<IPointerUpHandler>(downTarget, "OnPointerUp", static (h, e) => h.OnPointerUp(e));
        if (clickTarget is { IsDestroyed: false } && clickTarget.ActiveInHierarchy)
        {
            var over = Raycast(position);
            if (over is not null && IsSelfOrAncestor(clickTarget, over))
                Send<IPointerClickHandler>(clickTarget, "OnPointerClick", static (h, e) => h.OnPointerClick(e));
        }
        pressActive = false;
        dragging = false;
        downTarget = null;
        clickTarget = null;
        scroll = null;
    }

    private void Send<T>(GameObject target, string what, Action<T, PointerEventData> call)
        where T : class
    {
        if (target.IsDestroyed)
            return;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].EnableCalled)
                SceneGraph.Guard(components[i], what, _ => call(handler, data));
        }
    }

    private static GameObject? FindHandlerObject(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c.EnableCalled && c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler)
                    return t.GameObject;
            }
        }
        return null;
    }

    private static GameObject? FindUpWith<T>(GameObject hit)
        where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c.EnableCalled && c is T)
                    return t.GameObject;
            }
        }
        return null;
    }

    private static T? FindUp<T>(GameObject hit)
        where T : Component
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null && c.IsActiveAndEnabled)
                return c;
        }
        return null;
    }

    private static bool IsSelfOrAncestor(GameObject ancestor, GameObject node)
    {
        for (var t = node.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == ancestor)
                return true;
        }
        return false;
    }
}
