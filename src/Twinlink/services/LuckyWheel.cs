using Twinlink.Board;
using Twinlink.Engine;

namespace Twinlink.Services;

/// <summary>
/// The show wheel: when it appears it makes 20 to 29 quick full turns of 0.2 s, then three slower
/// ones of 0.3 s, and stops where it began. It draws no prize.
/// </summary>
public sealed class LuckyWheel : Component
{
    public const float FastTurnSeconds = 0.2f;
    public const float SlowTurnSeconds = 0.3f;
    public const int SlowTurns = 3;

    public override void Start()
    {
        var turns = GameRandom.Range(20, 30);
        Tween.LocalRotate(Transform, 360f, FastTurnSeconds).SetLoops(turns, LoopType.Restart)
            .OnComplete(() => Tween.LocalRotate(Transform, 360f, SlowTurnSeconds).SetLoops(SlowTurns, LoopType.Restart));
    }
}
