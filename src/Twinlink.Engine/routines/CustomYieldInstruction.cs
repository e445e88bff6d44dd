namespace Twinlink.Engine;

/// <summary>A condition a routine waits on; <see cref="KeepWaiting"/> is asked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
