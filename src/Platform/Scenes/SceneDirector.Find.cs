namespace Tiltstrike.Platform.Scenes;

/// <summary>Lookups of live objects (through the name and tag index) and of components (by walking the loaded scenes); none allocates.</summary>
public sealed partial class SceneDirector
{
    /// <summary>The first active object of that name in the loaded scenes, or null.</summary>
    public SceneObject? Find(string name) => Index.FirstActiveNamed(name);

    /// <summary>The first active object with that tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => Index.FirstActiveTagged(tag);

    /// <summary>Adds every active object with that tag to <paramref name="into"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into) => Index.AllActiveTagged(tag, into);

    /// <summary>How many active objects carry that tag.</summary>
    public int CountWithTag(string tag) => Index.CountActiveTagged(tag);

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




}
