namespace Twinlink.Engine;

/// <summary>Resume once the predicate is true (checked once per frame, in the routine step).</summary>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}
