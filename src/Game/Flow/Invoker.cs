using Tiltstrike.Platform;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// Runs parameterless calls after a delay of real time, so they go on while the time scale is 0 (the respawn
/// countdown runs behind a frozen game). There is at most one per engine, on an object named
/// "_KorvanexInvoker" made on first use; that object belongs to the active scene, so a scene change drops
/// it together with every call still waiting.
/// </summary>
public sealed class Invoker : Component
{
    /// <summary>Calls waiting to fall due, in the order they were scheduled.</summary>
    internal readonly List<InvokableItem> invokeList = [];

    /// <summary>Calls scheduled since the last pass; they join <see cref="invokeList"/> at the start of the next one.</summary>
    internal readonly List<InvokableItem> invokeListPendingAddition = [];

    /// <summary>Calls run in the current pass, taken out of <see cref="invokeList"/> once the walk is over.</summary>
    internal readonly List<InvokableItem> invokeListExecuted = [];

    /// <summary>
    /// The scheduler of the engine running the current frame, made first if there is none. Each engine has
    /// its own, so engines side by side (parallel tests) never share calls.
    /// </summary>
    public static Invoker Instance => Of(Engine.Current
        ?? throw new InvalidOperationException("Invoker.Instance is reachable only while an engine runs a frame; use Invoker.Of(engine) outside one."));

    /// <summary>Schedules <paramref name="func"/> to run once, <paramref name="delaySeconds"/> seconds of real time from now.</summary>
    public static void InvokeDelayed(Invokable func, float delaySeconds) => Instance.Schedule(func, delaySeconds);

    /// <summary>The scheduler of <paramref name="engine"/>, made first if there is none.</summary>
    public static Invoker Of(Engine engine)
    {
        Slot slot = engine.GetOrAddService(static _ => new Slot());
        if (slot._instance is not { Object.IsRemoved: false } live)
        {
            live = engine.Scenes.CreateObject(FlowNames.InvokerObject).Attach<Invoker>();
            slot._instance = live;
        }
        return live;
    }

    /// <inheritdoc cref="InvokeDelayed"/>
    public void Schedule(Invokable func, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(func);
        // A call made while the first frame starts up counts from the engine's start, not from however
        // long that first frame took to load.
        float now = Engine.Clock.Frame <= 1 ? 0f : Engine.Clock.RealTime;
        invokeListPendingAddition.Add(new InvokableItem(func, now + delaySeconds));
    }

    protected override void OnFrame()
    {
        invokeList.AddRange(invokeListPendingAddition);
        invokeListPendingAddition.Clear();
        for (int i = 0; i < invokeList.Count; i++)
        {
            InvokableItem item = invokeList[i];
            if (item.executeAtTime <= Engine.Clock.RealTime)
            {
                Run(item.func);
                invokeListExecuted.Add(item);
            }
        }
        foreach (InvokableItem done in invokeListExecuted)
        {
            invokeList.Remove(done);
        }
        invokeListExecuted.Clear();
    }

    protected override void OnRemoved()
    {
        if (Engine.GetService<Slot>() is { } slot && ReferenceEquals(slot._instance, this))
        {
            slot._instance = null;
        }
    }

    /// <summary>Runs one call. A call that fails is logged and still counts as run, so it never repeats.</summary>
    private void Run(Invokable func)
    {
        // A call bound to a component whose object is gone has nothing left to act on.
        if (func.Target is Component { Object.IsRemoved: true })
        {
            return;
        }
        try
        {
            func();
        }
        catch (Exception error)
        {
            Engine.Log.Error($"Scheduled call {func.Method.DeclaringType?.Name}.{func.Method.Name} failed: {error.GetType().Name}: {error.Message}");
        }
    }

    /// <summary>Holds the engine's current scheduler; empty until first use and again once its object is removed.</summary>
    private sealed class Slot
    {
        public Invoker? _instance;
    }
}
