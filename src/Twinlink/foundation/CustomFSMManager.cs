using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// Runs a state machine over the values of <typeparamref name="TState"/>, with enter, exit and update
/// handlers found by name on an owner object ("StateMachineEnter_" + state name and so on).
/// It does not depend on the engine: the owning component calls <see cref="Update"/> once per frame.
/// </summary>
/// <remarks>
/// Enter and exit handlers take (<typeparamref name="TState"/>, options) and return nothing; the options
/// parameter may be declared as any reference type. Update handlers take a float and return a bool.
/// A state without a handler of some kind gets a no-op for it, but a method named with a handler prefix
/// and no state's name after it is a misspelt handler: <see cref="Initialize"/> throws rather than let it
/// never run.
/// </remarks>
public sealed class CustomFSMManager<TState> where TState : struct, Enum
{
    public const string EnterPrefix = "StateMachineEnter_";
    public const string ExitPrefix = "StateMachineExit_";
    public const string UpdatePrefix = "StateMachineUpdate_";

    // Owners are the game's own classes, and the desktop build keeps the game's assemblies whole.
    private const string HandlersKept = "handler owners' methods are kept: their assemblies are trimmer roots";

    // Lookups by (owner class, handler name) never change while the program runs.
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methodCache = new();

    // Owner classes whose handler names have been checked against the states.
    private static readonly ConcurrentDictionary<Type, bool> checkedOwners = new();

    public string? fsmName;
    public object? comp;
    private TState _state;
    public int state;
    public float currentStateTime;
    public bool autoUpdate;

    private readonly Dictionary<TState, Action<TState, object?>> enterTable = [];
    private readonly Dictionary<TState, Action<TState, object?>> exitTable = [];
    private readonly Dictionary<TState, Func<float, bool>> updateTable = [];

    /// <summary>The update step when <see cref="autoUpdate"/> is false; a no-op otherwise and before Initialize.</summary>
    public Action<float> StateMachineUpdate = NoopUpdateStep;

    private Action<float> AutoStateMachineUpdate = NoopUpdateStep;

    /// <summary>The current state.</summary>
    public TState CurrentState => _state;

    public void Initialize(object comp, bool autoUpdate)
    {
        ArgumentNullException.ThrowIfNull(comp);
        CheckHandlerNames(comp.GetType());
        this.comp = comp;
        this.autoUpdate = autoUpdate;

        var values = OrderedValues();
        enterTable.Clear();
        exitTable.Clear();
        updateTable.Clear();
        foreach (var (value, name) in values)
        {
            // An alias of an earlier value keeps the earlier name's handlers.
            if (enterTable.ContainsKey(value))
                continue;
            enterTable[value] = CreateDelegate<Action<TState, object?>>(comp, EnterPrefix + name) ?? Noop;
            exitTable[value] = CreateDelegate<Action<TState, object?>>(comp, ExitPrefix + name) ?? Noop;
            updateTable[value] = CreateDelegate<Func<float, bool>>(comp, UpdatePrefix + name) ?? NoopUpdate;
        }

        _state = values.Count > 0 ? values[0].Value : default;
        state = ToInt(_state);

        if (autoUpdate)
        {
            StateMachineUpdate = NoopUpdateStep;
            AutoStateMachineUpdate = UpdateStep;
        }
        else
        {
            StateMachineUpdate = UpdateStep;
            AutoStateMachineUpdate = NoopUpdateStep;
        }
    }

    public void StateMachineChange(TState state, object? options)
    {
        StateMachineExit(state, options);
        StateMachineEnter(state, options);
    }

    /// <summary>Runs the current state's exit handler, telling it which state comes next.</summary>
    public void StateMachineExit(TState state, object? options)
    {
        if (exitTable.TryGetValue(_state, out var exit))
            exit(state, options);
    }

    /// <summary>Switches to <paramref name="state"/> and runs its enter handler with the state that was left.</summary>
    public void StateMachineEnter(TState state, object? options)
    {
        var previous = _state;
        _state = state;
        this.state = ToInt(state);
        currentStateTime = 0;
        if (enterTable.TryGetValue(state, out var enter))
            enter(previous, options);
    }

    /// <summary>The per-frame call; the owning component forwards its frame time here.</summary>
    public void Update(float deltaTime) => AutoStateMachineUpdate(deltaTime);

    private void UpdateStep(float deltaTime)
    {
        var handled = updateTable.TryGetValue(_state, out var update) && update(deltaTime);
        if (!handled)
            currentStateTime += deltaTime;
    }

    /// <summary>
    /// The owner's handler called <paramref name="methodName"/> as a <typeparamref name="THandler"/>, or null
    /// when the owner has none or has one of another shape (which is logged as an error).
    /// </summary>
    public static THandler? CreateDelegate<THandler>(object o, string methodName) where THandler : Delegate
    {
        var method = GetMethodRecursive(o, methodName);
        if (method == null)
            return null;

        var handler = typeof(THandler) == typeof(Action<TState, object?>) ? BindEnterExit(o, method)
            : typeof(THandler) == typeof(Func<float, bool>) ? BindUpdate(o, method)
            : BindExact(o, method, typeof(THandler));
        if (handler == null)
            Log.Error("CustomFSMManager::CreateDelegate method not compatible " + methodName);
        return (THandler?)handler;
    }

    /// <summary>
    /// The handler definition called <paramref name="methodName"/>, public or not, searched from the owner's
    /// own class up through its bases; the first class that defines the name wins.
    /// </summary>
    public static MethodInfo? GetMethodRecursive(object o, string methodName)
    {
        ArgumentNullException.ThrowIfNull(o);
        return methodCache.GetOrAdd((o.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
    }

    /// <summary>
    /// Throws when a method of the owner's classes is named like a handler but its suffix names no state,
    /// so a misspelt handler fails at start-up instead of silently never running.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = HandlersKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = HandlersKept)]
    private static void CheckHandlerNames(Type ownerType)
    {
        if (checkedOwners.ContainsKey(ownerType))
            return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var states = Enum.GetNames<TState>();
        for (var t = ownerType; t != null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(flags))
            {
                var prefix = HandlerPrefix(method.Name);
                if (prefix == null || Array.IndexOf(states, method.Name[prefix.Length..]) >= 0)
                    continue;
                throw new InvalidOperationException(
                    $"{t.Name}.{method.Name} is named like a state handler, but '{method.Name[prefix.Length..]}' is no state of "
                    + $"{typeof(TState).Name}; the states are {string.Join(", ", states)}.");
            }
        }
        checkedOwners.TryAdd(ownerType, true);
    }

    private static string? HandlerPrefix(string methodName) =>
        methodName.StartsWith(EnterPrefix, StringComparison.Ordinal) ? EnterPrefix
        : methodName.StartsWith(ExitPrefix, StringComparison.Ordinal) ? ExitPrefix
        : methodName.StartsWith(UpdatePrefix, StringComparison.Ordinal) ? UpdatePrefix
        : null;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = HandlersKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = HandlersKept)]
    private static MethodInfo? FindMethod(Type type, string methodName)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            var candidates = Array.FindAll(t.GetMethods(flags), m => m.Name == methodName);
            if (candidates.Length == 0)
                continue;
            // Overloads: prefer one that fits a handler shape, so the compatibility check sees the right one.
            return Array.Find(candidates, m => IsEnterExitShape(m) || IsUpdateShape(m)) ?? candidates[0];
        }
        return null;
    }

    private static bool IsEnterExitShape(MethodInfo m)
    {
        var p = m.GetParameters();
        return m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition && p.Length == 2
            && p[0].ParameterType == typeof(TState)
            && !p[1].ParameterType.IsValueType && !p[1].ParameterType.IsByRef && !p[1].ParameterType.IsPointer;
    }

    private static bool IsUpdateShape(MethodInfo m)
    {
        var p = m.GetParameters();
        return m.ReturnType == typeof(bool) && !m.IsGenericMethodDefinition && p.Length == 1 && p[0].ParameterType == typeof(float);
    }

    private static Delegate? BindEnterExit(object o, MethodInfo method)
    {
        if (!IsEnterExitShape(method))
            return null;
        var optionsType = method.GetParameters()[1].ParameterType;
        if (optionsType == typeof(object))
            return method.CreateDelegate<Action<TState, object?>>(o);

        // The handler names its options type; adapt it to the runner's untyped options. A call through
        // reflection needs no code made at run time, so it works in the ahead-of-time build too; enter and
        // exit run once per state change, not per frame.
        return (TState s, object? options) =>
        {
            if (options is not null && !optionsType.IsInstanceOfType(options))
                throw new InvalidCastException($"{method.Name} takes {optionsType.Name} options, not {options.GetType().Name}");
            method.Invoke(o, BindingFlags.DoNotWrapExceptions, null, [s, options], null);
        };
    }

    private static Delegate? BindUpdate(object o, MethodInfo method)
        => IsUpdateShape(method) ? method.CreateDelegate<Func<float, bool>>(o) : null;

    private static Delegate? BindExact(object o, MethodInfo method, Type delegateType)
        => Delegate.CreateDelegate(delegateType, o, method, throwOnBindFailure: false);

    public static void Noop(TState state, object? options)
    {
    }

    public static bool NoopUpdate(float deltaTime) => false;

    private static void NoopUpdateStep(float deltaTime)
    {
    }

    private static List<(TState Value, string Name)> OrderedValues()
    {
        var names = Enum.GetNames<TState>();
        var list = new List<(TState Value, string Name)>(names.Length);
        foreach (var name in names)
            list.Add((Enum.Parse<TState>(name), name));
        // Ascending by signed value; names of equal value keep their declared order.
        return [.. list.OrderBy(e => Convert.ToInt64(e.Value))];
    }

    private static int ToInt(TState value) => unchecked((int)Convert.ToInt64(value));
}
