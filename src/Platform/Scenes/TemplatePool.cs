using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Removed trees of pooled templates, waiting to be spawned again. A tree comes back once all its objects are
/// removed and may live again from the frame after next, so nothing that still held it in the frame it went
/// sees it come back as another shot.
/// </summary>
internal sealed class TemplatePool
{
    private readonly Dictionary<Template, PoolPlan> _plans = [];
    private readonly Dictionary<Template, Queue<PooledTree>> _waiting = [];

    /// <summary>Makes the objects just built from <paramref name="template"/> a tree of the pool, to come back when all are removed.</summary>
    public void Adopt(Template template, SceneObject root, List<AuthoredValue> assigned)
    {
        if (!_plans.TryGetValue(template, out PoolPlan? plan))
        {
            plan = new PoolPlan(template);
            _plans[template] = plan;
        }
        // The tree is held by its objects, which point to it, and by the pool once they are all removed.
        _ = new PooledTree(plan, Instantiator.Members(root), assigned);
    }

    /// <summary>A tree of <paramref name="template"/> free to live again in frame <paramref name="frame"/>, or null.</summary>
    public PooledTree? Take(Template template, long frame) =>
        _waiting.TryGetValue(template, out Queue<PooledTree>? queue) && queue.Count > 0 && queue.Peek().ReadyFrame <= frame
            ? queue.Dequeue()
            : null;

    public void Return(PooledTree tree)
    {
        if (!_waiting.TryGetValue(tree.Template, out Queue<PooledTree>? queue))
        {
            queue = new Queue<PooledTree>();
            _waiting[tree.Template] = queue;
        }
        queue.Enqueue(tree);
    }
}
