namespace Tiltstrike.Game.Flow;

/// <summary>A call the real-time scheduler makes: no arguments, no result, bound to an object and one of its operations.</summary>
public delegate void Invokable();

/// <summary>
/// One scheduled call: what to run and the real time (seconds since the engine started) at or after which it
/// is due. Two items are equal when both the callback (target and operation) and the due time are equal.
/// </summary>
public readonly record struct InvokableItem
{
    public readonly Invokable func;
    public readonly float executeAtTime;

    public InvokableItem(Invokable func, float executeAtTime)
    {
        this.func = func;
        this.executeAtTime = executeAtTime;
    }
}
