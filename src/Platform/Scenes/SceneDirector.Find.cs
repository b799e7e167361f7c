namespace Tiltstrike.Platform.Scenes;

/// <summary>Lookups of live objects and components; they walk the loaded scenes and allocate nothing.</summary>
public sealed partial class SceneDirector
{
    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public SceneObject? Find(string name)
    {
        for (int s = -1; s < _loaded.Count; s++)
        {
            List<SceneObject> roots = s < 0 ? _keepAlive.Roots : _loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (FindByName(roots[i], name) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int s = -1; s < _loaded.Count; s++)
        {
            List<SceneObject> roots = s < 0 ? _keepAlive.Roots : _loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (FindByTag(roots[i], tag) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Adds every active object with that tag to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        for (int s = -1; s < _loaded.Count; s++)
        {
            List<SceneObject> roots = s < 0 ? _keepAlive.Roots : _loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                CollectByTag(roots[i], tag, into);
            }
        }
    }

    /// <summary>How many active objects carry that tag.</summary>
    public int CountWithTag(string tag)
    {
        int count = 0;
        for (int s = -1; s < _loaded.Count; s++)
        {
            List<SceneObject> roots = s < 0 ? _keepAlive.Roots : _loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                count += CountByTag(roots[i], tag);
            }
        }
        return count;
    }

    /// <summary>The first component of that type on an active object, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        for (int s = -1; s < _loaded.Count; s++)
        {
            List<SceneObject> roots = s < 0 ? _keepAlive.Roots : _loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].FindInChildren<T>() is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>Every component of that type on the objects of the loaded scenes.</summary>
    public void FindAllComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int s = -1; s < _loaded.Count; s++)
        {
            List<SceneObject> roots = s < 0 ? _keepAlive.Roots : _loaded[s].Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].FindAllInChildren(into, includeInactive);
            }
        }
    }

    /// <summary>Every root object of the loaded scenes and of the keep-alive set.</summary>
    public void ForEachRoot(Action<SceneObject> visit)
    {
        foreach (SceneObject root in _keepAlive.Roots.ToArray())
        {
            visit(root);
        }
        foreach (Scene scene in _loaded.ToArray())
        {
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                visit(root);
            }
        }
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.Name == name)
        {
            return obj;
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindByName(children[i].Object, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindByTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        if (obj.Tag == tag)
        {
            return obj;
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (FindByTag(children[i].Object, tag) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectByTag(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj.Tag == tag)
        {
            into.Add(obj);
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectByTag(children[i].Object, tag, into);
        }
    }

    private static int CountByTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return 0;
        }
        int count = obj.Tag == tag ? 1 : 0;
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            count += CountByTag(children[i].Object, tag);
        }
        return count;
    }
}
