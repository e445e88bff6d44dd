namespace Twinlink.Engine;

/// <summary>
/// An asynchronous screen load. Requested in frame F, it is prepared in frame F+1
/// (<see cref="Progress"/> 0.9) and activated at the start of frame F+2, before that frame's
/// Start and Update: the old screen is destroyed, the new one built, <see cref="Progress"/> is 1
/// and <see cref="IsDone"/> true. A routine can yield the operation to wait for it.
/// </summary>
public sealed class ScreenLoadOperation : CustomYieldInstruction
{
    internal ScreenLoadOperation(string screenName) => ScreenName = screenName;

    public string ScreenName { get; }

    /// <summary>0 when requested, 0.9 once prepared, 1 when the new screen stands.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the name was not registered; the operation is done at once and nothing changes.</summary>
    public bool Failed { get; internal set; }

    public override bool KeepWaiting => !IsDone;

    internal int Stage;
}
