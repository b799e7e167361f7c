namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// The drawable things of one engine, kept by the components themselves as they are enabled and disabled,
/// so a renderer walks short lists instead of the whole scene tree each frame.
/// </summary>
public sealed class Scenery
{
    public LiveList<Camera> Cameras { get; } = new();

    public LiveList<MeshRenderer> Meshes { get; } = new();

    public LiveList<DirectionalLight> Lights { get; } = new();

    public LiveList<Atmosphere> Atmospheres { get; } = new();

    public LiveList<Starfield> Starfields { get; } = new();

    public LiveList<ParticleBurst> Particles { get; } = new();

    public LiveList<Trail> Trails { get; } = new();

    /// <summary>The shaders materials may name.</summary>
    public ShaderLibrary Shaders { get; } = new();

    /// <summary>The camera that draws the scene: the first enabled main camera, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            IReadOnlyList<Camera> cameras = Cameras.Items;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].main)
                {
                    return cameras[i];
                }
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled sun, or null (renderers then use a default light).</summary>
    public DirectionalLight? Sun => Lights.Items.Count > 0 ? Lights.Items[0] : null;

    public Atmosphere? Atmosphere => Atmospheres.Items.Count > 0 ? Atmospheres.Items[0] : null;
}

/// <summary>A list that components join while active and enabled; order is the order they joined.</summary>
public sealed class LiveList<T> where T : class
{
    private readonly List<T> _items = [];

    public IReadOnlyList<T> Items => _items;

    public int Count => _items.Count;

    internal void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    internal void Remove(T item) => _items.Remove(item);
}
