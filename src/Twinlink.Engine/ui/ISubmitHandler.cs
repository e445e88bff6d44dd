namespace Twinlink.Engine;

/// <summary>
/// A control the keyboard can reach: Tab and Shift+Tab step through those that can be pressed now
/// (<see cref="UiFocus"/>), and Enter or Space presses the focused one.
/// </summary>
public interface ISubmitHandler
{
    /// <summary>Whether a press would be taken now (an interactable button).</summary>
    bool CanSubmit { get; }

    /// <summary>Presses the control as a click on it would.</summary>
    void OnSubmit();
}
