namespace Twinlink.Engine;

/// <summary>Resume once the predicate is false.</summary>
public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
