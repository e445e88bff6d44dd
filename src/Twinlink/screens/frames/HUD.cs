using Twinlink.Engine;

namespace Twinlink.Screens.Frames;

/// <summary>
/// A stack of frames over the screen, on the full-screen dimmer that lies behind them. The dimmer
/// is on from the first frame shown until the stack is empty, with a hole on the top frame's panel.
/// Releasing the back key dismisses the top frame when it allows it.
/// </summary>
public class HUD : Behaviour, IFrameListener
{
    public SuperImage? image;
    public Stack<IFrame> frames = new();

    /// <summary>The dimmer's colour when the stack was made.</summary>
    public Color normalColor;

    public IFrame? Current => frames.Count > 0 ? frames.Peek() : null;

    public Stack<IFrame> GetFrames() => frames;

    public sealed override void Awake()
    {
        image = GetComponent<SuperImage>();
        if (image is not null)
            normalColor = image.Color;
        OnAwake();
    }

    public sealed override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape) && Current is { Dismissable: true } current)
            current.Dismiss(true);
        OnUpdate();
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    public void Show(MonoFrame frame, bool animated, object? data, bool dismissCurrent, bool pauseCurrent)
    {
        // Lists open at their top and cannot be dragged while the frame comes in.
        foreach (var scroll in frame.GetComponentsInChildren<ScrollView>(includeInactive: true))
        {
            scroll.Enabled = false;
            scroll.VerticalNormalizedPosition = 1f;
        }
        if (frames.Contains(frame))
        {
            Log.Error("Frame already shown");
            return;
        }
        if (Current is { IsTopFrame: true })
            return;

        SetDimmer(true);
        image?.UpdateVertices(null, default);

        var current = Current;
        if (dismissCurrent && current is { Dismissable: true })
        {
            frames.Pop();
            current.Listener = null;
            current.Dismiss(true);
        }
        else if (current is not null && pauseCurrent)
        {
            current.Pause(true);
        }

        frames.Push(frame);
        frame.Listener = this;
        frame.Show(data, animated);
    }

    public void Pop()
    {
        if (Current is { Dismissable: true } current)
            current.Dismiss(true);
    }

    /// <summary>Hides every frame at once; they do not report back.</summary>
    public void DismissAllFrames()
    {
        while (frames.Count > 0)
        {
            var frame = frames.Pop();
            frame.Listener = null;
            frame.Dismiss(false);
        }
        SetDimmer(false);
    }

    public virtual void OnShown(MonoFrame frame)
    {
        foreach (var scroll in frame.GetComponentsInChildren<ScrollView>(includeInactive: true))
            scroll.Enabled = true;
        image?.UpdateVertices(frame.solidZone, frame.solidZoneMargin);
    }

    public virtual void OnDismissed(MonoFrame frame)
    {
        frame.Listener = null;
        if (frames.Count > 0 && ReferenceEquals(frames.Peek(), frame))
            frames.Pop();
        if (frames.Count > 0)
        {
            image?.UpdateVertices(null, default);
            frames.Peek().Resume(true);
        }
        else
        {
            SetDimmer(false);
        }
    }

    public virtual void OnPaused(MonoFrame frame)
    {
    }

    public virtual void OnResumed(MonoFrame frame) => image?.UpdateVertices(frame.solidZone, frame.solidZoneMargin);

    private void SetDimmer(bool on)
    {
        if (image is not null)
            image.Enabled = on;
    }
}
