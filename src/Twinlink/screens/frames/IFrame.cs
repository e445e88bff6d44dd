namespace Twinlink.Screens.Frames;

/// <summary>A panel shown over the screen by a frame stack, one above the other.</summary>
public interface IFrame
{
    /// <summary>The back key and the stack's Pop may dismiss it, and a new frame may replace it.</summary>
    bool Dismissable { get; set; }

    /// <summary>While it is on top of its stack, no other frame can be shown.</summary>
    bool IsTopFrame { get; set; }

    void Show(object? data, bool animated);

    void Dismiss(bool animated);

    void Pause(bool animated);

    void Resume(bool animated);

    /// <summary>The stack that shows the frame; none while it is out of a stack.</summary>
    IFrameListener? Listener { get; set; }
}
