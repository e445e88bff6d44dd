namespace Twinlink.Foundation;

/// <summary>
/// The channel through which everything outside the runner asks for a state change. The owner keeps
/// one bound to its runner's <c>StateMachineChange</c>. Options are whatever the owner's handlers take
/// (the game passes none).
/// </summary>
public delegate void StateMachineChangeDelegate<TState>(TState state, object? options)
    where TState : struct, Enum;
