namespace Tiltstrike.Platform;

/// <summary>
/// Lists lent for the length of one call and handed back, so work that runs on every spawn or activation
/// reuses the same few lists. Calls may nest (a hook that activates more objects): each takes its own.
/// </summary>
internal sealed class ScratchLists<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : [];

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
