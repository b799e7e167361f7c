namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Live objects by name and by tag, kept as objects go live, are renamed or re-tagged, and are removed, so
/// lookups cost a dictionary probe and a short walk instead of a walk of every scene. Each object holds its
/// own place in both lists, so leaving costs the same however many objects share its name (a field of
/// 100,000 rocks unloads in linear time).
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, LinkedList<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LinkedList<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj)
    {
        Place(_byName, obj.Name, obj.NamePlace);
        Place(_byTag, obj.Tag, obj.TagPlace);
    }

    public void Remove(SceneObject obj)
    {
        Drop(obj.NamePlace);
        Drop(obj.TagPlace);
    }

    public void Renamed(SceneObject obj) => Place(_byName, obj.Name, obj.NamePlace);

    public void Retagged(SceneObject obj) => Place(_byTag, obj.Tag, obj.TagPlace);

    /// <summary>The first object of that name, in the order objects went live, that is active.</summary>
    public SceneObject? FirstActiveNamed(string name) => FirstActive(_byName, name);

    public SceneObject? FirstActiveTagged(string tag) => FirstActive(_byTag, tag);

    public int CountActiveTagged(string tag)
    {
        if (!_byTag.TryGetValue(tag, out LinkedList<SceneObject>? list))
        {
            return 0;
        }
        int count = 0;
        for (LinkedListNode<SceneObject>? node = list.First; node is not null; node = node.Next)
        {
            if (node.Value.ActiveInHierarchy)
            {
                count++;
            }
        }
        return count;
    }

    public void AllActiveTagged(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out LinkedList<SceneObject>? list))
        {
            return;
        }
        for (LinkedListNode<SceneObject>? node = list.First; node is not null; node = node.Next)
        {
            if (node.Value.ActiveInHierarchy)
            {
                into.Add(node.Value);
            }
        }
    }

    private static SceneObject? FirstActive(Dictionary<string, LinkedList<SceneObject>> index, string key)
    {
        if (!index.TryGetValue(key, out LinkedList<SceneObject>? list))
        {
            return null;
        }
        for (LinkedListNode<SceneObject>? node = list.First; node is not null; node = node.Next)
        {
            if (node.Value.ActiveInHierarchy)
            {
                return node.Value;
            }
        }
        return null;
    }

    /// <summary>Moves the object's own node to the end of the list for <paramref name="key"/>.</summary>
    private static void Place(Dictionary<string, LinkedList<SceneObject>> index, string key, LinkedListNode<SceneObject> place)
    {
        Drop(place);
        if (!index.TryGetValue(key, out LinkedList<SceneObject>? list))
        {
            list = new LinkedList<SceneObject>();
            index[key] = list;
        }
        list.AddLast(place);
    }

    private static void Drop(LinkedListNode<SceneObject> place) => place.List?.Remove(place);
}
