/*
 * Tests a state machine that finds its handlers by name on an owner object: StateMachineEnter_,
 * StateMachineExit_ and StateMachineUpdate_ followed by the name of an enum value. The owner
 * classes at the top supply handlers that are good, overridden, wrongly shaped or wrongly named,
 * and the good ones write to a calls list whose order the tests compare. Initialize binds the
 * handlers and picks the starting state; StateMachineChange then runs exit and enter, and an
 * update step runs the update handler and counts the time spent in the state. Initialize has to
 * come first, as a step before it does nothing.
 */
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Tests.Foundation;

/// <summary>
/// D has no handlers in any owner here, which lets the tests look at a state that only switches.
/// </summary>
public enum Phase
{
    A = 0,
    B = 1,
    C = 2,
    D = 3,
}

/// <summary>
/// Declared out of order, with a negative value, so that the lowest value (-3) is neither the first
/// one declared nor zero.
/// </summary>
public enum Shuffled
{
    Late = 7,
    Early = -3,
    Middle = 2,
}

/// <summary>
/// The well-formed owner. Its handlers are private, protected virtual and public on purpose, since
/// the machine has to bind them whatever their access. Some entries also record fsm.state, which
/// shows whether a handler ran before or after the switch.
/// </summary>
public class PhaseOwner
{
    public readonly List<string> calls = [];
    public CustomFSMManager<Phase> fsm = new();
    /// <summary>
    /// Makes the enter handler of B change on to C while the change to B is still under way.
    /// </summary>
    public bool nestFromBToC;
    /// <summary>
    /// What the update handler of C returns: true keeps the machine from adding the step to
    /// currentStateTime.
    /// </summary>
    public bool updateReturns;

    public void Start(bool autoUpdate = false) => fsm.Initialize(this, autoUpdate);

    private void StateMachineExit_A(Phase next, object? options) => calls.Add($"exit A -> {next} in {(Phase)fsm.state}");

    protected virtual void StateMachineEnter_B(Phase previous, object? options)
    {
        calls.Add($"enter B from {previous} in {(Phase)fsm.state}");
        if (nestFromBToC)
            fsm.StateMachineChange(Phase.C, null);
        calls.Add("enter B done");
    }

    public void StateMachineExit_B(Phase next, object? options) => calls.Add($"exit B -> {next}");

    public void StateMachineEnter_C(Phase previous, object? options) => calls.Add($"enter C from {previous} in {(Phase)fsm.state}");

    public void StateMachineExit_C(Phase next, object? options) => calls.Add($"exit C -> {next}");

    private bool StateMachineUpdate_C(float deltaTime)
    {
        calls.Add($"update C {deltaTime}");
        return updateReturns;
    }
}

public sealed class DerivedOwner : PhaseOwner
{
    /// <summary>
    /// Does not call the base, so neither the base's log entries nor its nested change happen for
    /// this owner.
    /// </summary>
    protected override void StateMachineEnter_B(Phase previous, object? options) => calls.Add("derived enter B");

    // Hides the base's private exit handler of A with its own.
    private void StateMachineExit_A(Phase next, object? options) => calls.Add("derived exit A");
}

public sealed class TypedOptions
{
    public string text = "";
}

/// <summary>
/// The handlers for B have valid names but the wrong signature: a missing parameter, an int result,
/// a void result. The enter handler of C takes a narrower options type than object and is accepted
/// all the same.
/// </summary>
public sealed class MisshapenOwner
{
    public readonly List<string> calls = [];

    public void StateMachineEnter_B(Phase previous) => calls.Add("one-argument enter");

    public int StateMachineExit_B(Phase next, object? options) => 1;

    public void StateMachineUpdate_B(float deltaTime) => calls.Add("void update");

    public void StateMachineEnter_C(Phase previous, TypedOptions? options) => calls.Add("typed " + options?.text);
}

public sealed class ShuffledOwner
{
    public readonly List<string> calls = [];

    /// <summary>
    /// Handles the very state Initialize selects, so an empty calls list proves that starting does
    /// not count as entering.
    /// </summary>
    public void StateMachineEnter_Early(Shuffled previous, object? options) => calls.Add("enter Early");
}

public sealed class MisspeltEnterOwner
{
    public void StateMachineEnter_Bee(Phase previous, object? options)
    {
    }
}

/// <summary>
/// Differs from state C only in case, so names have to match exactly.
/// </summary>
public sealed class WrongCaseExitOwner
{
    public void StateMachineExit_c(Phase next, object? options)
    {
    }
}

/// <summary>
/// Has the prefix with no state name after it, which is refused like a misspelt one.
/// </summary>
public sealed class BarePrefixUpdateOwner
{
    public bool StateMachineUpdate_(float deltaTime) => false;
}

// Good handlers inherited from the base do not cover for a misspelt one of its own, private or not.
public sealed class MisspeltSubclassOwner : PhaseOwner
{
    private void StateMachineEnter_E(Phase previous, object? options)
    {
    }
}

[Collection("Singletons")]
public class CustomFSMManagerTest
{
    [Fact]
    public void InitializeSelectsLowestValueAndRunsNothing()
    {
        var owner = new PhaseOwner();
        owner.Start();
        Assert.Equal(Phase.A, owner.fsm.CurrentState);
        Assert.Equal(0, owner.fsm.state);
        Assert.Empty(owner.calls);

        var shuffled = new ShuffledOwner();
        var fsm = new CustomFSMManager<Shuffled>();
        fsm.Initialize(shuffled, false);
        Assert.Equal(Shuffled.Early, fsm.CurrentState);
        Assert.Equal(-3, fsm.state);
        Assert.Empty(shuffled.calls);
    }

    [Fact]
    public void ChangeRunsExitWithNextThenEnterWithPrevious()
    {
        var owner = new PhaseOwner();
        owner.Start();
        owner.fsm.StateMachineChange(Phase.B, null);
        // Exit still sees the old state in fsm.state and enter already sees the new one: the
        // switch happens between the two.
        Assert.Equal(["exit A -> B in A", "enter B from A in B", "enter B done"], owner.calls);
        Assert.Equal(Phase.B, owner.fsm.CurrentState);
        Assert.Equal(1, owner.fsm.state);
    }

    [Fact]
    public void ChangeInsideEnterRunsCompletelyBeforeTheOuterHandlerGoesOn()
    {
        var owner = new PhaseOwner { nestFromBToC = true };
        owner.Start();
        owner.fsm.StateMachineChange(Phase.B, null);
        // The state is set before enter runs and is not written again afterwards, so the nested
        // change to C survives when the outer handler for B finishes.
        Assert.Equal(["exit A -> B in A", "enter B from A in B", "exit B -> C", "enter C from B in C", "enter B done"], owner.calls);
        Assert.Equal(Phase.C, owner.fsm.CurrentState);
        Assert.Equal(2, owner.fsm.state);
    }

    [Fact]
    public void StateWithoutHandlersOnlySwitches()
    {
        var owner = new PhaseOwner();
        owner.Start();
        owner.fsm.StateMachineChange(Phase.C, null);
        owner.calls.Clear();

        // C has an exit handler and D has no enter handler, so one entry appears. Going on from D
        // to A finds neither and logs nothing.
        owner.fsm.StateMachineChange(Phase.D, null);
        Assert.Equal(["exit C -> D"], owner.calls);
        owner.calls.Clear();
        owner.fsm.StateMachineChange(Phase.A, null);
        Assert.Empty(owner.calls);
        Assert.Equal(Phase.A, owner.fsm.CurrentState);
    }

    [Fact]
    public void ChangeToTheCurrentStateRunsItsHandlersAgainAndResetsTheTime()
    {
        var owner = new PhaseOwner();
        owner.Start();
        owner.fsm.StateMachineChange(Phase.C, null);
        // Builds up 0.25 s first; without it the zero checked at the end would prove nothing.
        owner.fsm.StateMachineUpdate(0.25f);
        owner.calls.Clear();

        owner.fsm.StateMachineChange(Phase.C, null);
        Assert.Equal(["exit C -> C", "enter C from C in C"], owner.calls);
        Assert.Equal(0f, owner.fsm.currentStateTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyTheChosenUpdatePathCountsTime(bool autoUpdate)
    {
        var owner = new PhaseOwner();
        owner.Start(autoUpdate);

        // The engine's per-frame call, then the owner's explicit step: exactly one of them may run.
        owner.fsm.Update(0.5f);
        owner.fsm.StateMachineUpdate(0.25f);
        // If both paths counted, the time would be 0.75 in either case.
        Assert.Equal(autoUpdate ? 0.5f : 0.25f, owner.fsm.currentStateTime, 5);
    }

    [Theory]
    [InlineData(false, 0.75f)]
    [InlineData(true, 0f)]
    public void UpdateHandlerThatReturnsTrueStopsTheClock(bool handled, float expectedTime)
    {
        var owner = new PhaseOwner { updateReturns = handled };
        owner.Start();
        owner.fsm.StateMachineChange(Phase.C, null);
        owner.fsm.StateMachineUpdate(0.5f);
        owner.fsm.StateMachineUpdate(0.25f);
        Assert.Equal(expectedTime, owner.fsm.currentStateTime, 5);
        // The handler runs on every step, whatever it returned the time before; only the clock
        // depends on the result.
        Assert.Equal(["update C 0.5", "update C 0.25"], owner.calls.Where(c => c.StartsWith("update", StringComparison.Ordinal)));
    }

    [Fact]
    public void StepBeforeInitializeDoesNothing()
    {
        var fsm = new CustomFSMManager<Phase>();
        fsm.StateMachineUpdate(1f);
        fsm.Update(1f);
        Assert.Equal(0f, fsm.currentStateTime);
    }

    [Fact]
    public void SubclassHandlerReplacesTheBaseOneAndBaseHandlersStillServe()
    {
        var owner = new DerivedOwner();
        owner.Start();
        owner.fsm.StateMachineChange(Phase.B, null);
        owner.fsm.StateMachineChange(Phase.C, null);
        // The first two entries come from the subclass, the last two from handlers it inherits
        // unchanged.
        Assert.Equal(["derived exit A", "derived enter B", "exit B -> C", "enter C from B in C"], owner.calls);
    }

    [Fact]
    public void WrongShapeIsLoggedOnceEachAndReplacedByNoops()
    {
        // Has to be recording before Initialize, which is where the shape errors are logged.
        using var log = new LogRecorder();
        var owner = new MisshapenOwner();
        var fsm = new CustomFSMManager<Phase>();
        fsm.Initialize(owner, false);

        Assert.Equal(
            [
                "CustomFSMManager::CreateDelegate method not compatible StateMachineEnter_B",
                "CustomFSMManager::CreateDelegate method not compatible StateMachineExit_B",
                "CustomFSMManager::CreateDelegate method not compatible StateMachineUpdate_B",
            ],
            log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));

        // Entering, updating and leaving B must run without throwing and without reaching the
        // misshapen methods, so the one entry comes from C.
        fsm.StateMachineChange(Phase.B, null);
        fsm.StateMachineUpdate(0.5f);
        fsm.StateMachineChange(Phase.C, new TypedOptions { text = "hello" });
        Assert.Equal(["typed hello"], owner.calls);
        Assert.Equal(Phase.C, fsm.CurrentState);
    }

    [Theory]
    [InlineData(typeof(MisspeltEnterOwner), "MisspeltEnterOwner.StateMachineEnter_Bee", "'Bee'")]
    [InlineData(typeof(WrongCaseExitOwner), "WrongCaseExitOwner.StateMachineExit_c", "'c'")]
    [InlineData(typeof(BarePrefixUpdateOwner), "BarePrefixUpdateOwner.StateMachineUpdate_", "''")]
    [InlineData(typeof(MisspeltSubclassOwner), "MisspeltSubclassOwner.StateMachineEnter_E", "'E'")]
    public void HandlerNamedAfterNoStateFailsTheStart(Type ownerType, string method, string suffix)
    {
        // The owner's class arrives as a Type from the test data, so it needs a public constructor
        // without parameters.
        var owner = Activator.CreateInstance(ownerType)!;
        var fsm = new CustomFSMManager<Phase>();

        var error = Assert.Throws<InvalidOperationException>(() => fsm.Initialize(owner, false));

        // The message has to name the class and method, the part that matched no state, and the
        // valid states, so that a typo can be found from the log alone.
        Assert.Contains(method, error.Message);
        Assert.Contains(suffix + " is no state of Phase", error.Message);
        Assert.EndsWith("the states are A, B, C, D.", error.Message);
        // The same owner class fails again: the check is not a one-off.
        Assert.Throws<InvalidOperationException>(() => new CustomFSMManager<Phase>().Initialize(owner, false));
    }

    [Fact]
    public void LookupFindsPrivateHandlersOfBaseClassesAndNothingForMissingNames()
    {
        var owner = new DerivedOwner();
        // Both classes declare a private method of this name; the search starts at the owner's own
        // class, so the subclass's is found first.
        var exitA = CustomFSMManager<Phase>.GetMethodRecursive(owner, "StateMachineExit_A");
        var exitB = CustomFSMManager<Phase>.GetMethodRecursive(owner, "StateMachineExit_B");
        Assert.Equal(typeof(DerivedOwner), exitA?.DeclaringType);
        Assert.Equal(typeof(PhaseOwner), exitB?.DeclaringType);
        Assert.Null(CustomFSMManager<Phase>.GetMethodRecursive(owner, "StateMachineEnter_D"));
        // A missing handler is no error: the result is null, unlike a misshapen one, which is
        // logged.
        Assert.Null(CustomFSMManager<Phase>.CreateDelegate<Action<Phase, object?>>(owner, "StateMachineEnter_D"));
    }

    [Fact]
    public void ChangeDelegateBoundToTheRunnerDrivesIt()
    {
        var owner = new PhaseOwner();
        owner.Start();
        // Compiles only while StateMachineChange keeps the parameters of the delegate type, so
        // this also guards the signature.
        StateMachineChangeDelegate<Phase> change = owner.fsm.StateMachineChange;
        change(Phase.B, null);
        Assert.Equal(Phase.B, owner.fsm.CurrentState);
    }
}
