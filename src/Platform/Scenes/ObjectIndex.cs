namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Live objects by name and by tag, kept as objects go live, are renamed or re-tagged, and are removed, so
/// lookups cost a dictionary probe and a short walk instead of a walk of every scene.
/// </summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj)
    {
        Bucket(_byName, obj.Name).Add(obj);
        Bucket(_byTag, obj.Tag).Add(obj);
    }

    public void Remove(SceneObject obj)
    {
        Drop(_byName, obj.Name, obj);
        Drop(_byTag, obj.Tag, obj);
    }

    public void Renamed(SceneObject obj, string oldName)
    {
        Drop(_byName, oldName, obj);
        Bucket(_byName, obj.Name).Add(obj);
    }

    public void Retagged(SceneObject obj, string oldTag)
    {
        Drop(_byTag, oldTag, obj);
        Bucket(_byTag, obj.Tag).Add(obj);
    }

    /// <summary>The first object of that name, in the order objects went live, that is active.</summary>
    public SceneObject? FirstActiveNamed(string name) => FirstActive(_byName, name);

    public SceneObject? FirstActiveTagged(string tag) => FirstActive(_byTag, tag);

    public int CountActiveTagged(string tag)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            return 0;
        }
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                count++;
            }
        }
        return count;
    }

    public void AllActiveTagged(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out List<SceneObject>? list))
        {
            return;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                into.Add(list[i]);
            }
        }
    }

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (!index.TryGetValue(key, out List<SceneObject>? list))
        {
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].ActiveInHierarchy)
            {
                return list[i];
            }
        }
        return null;
    }

    private static List<SceneObject> Bucket(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (!index.TryGetValue(key, out List<SceneObject>? list))
        {
            list = [];
            index[key] = list;
        }
        return list;
    }

    private static void Drop(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (index.TryGetValue(key, out List<SceneObject>? list))
        {
            list.Remove(obj);
        }
    }
}
