using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>Draws a mesh at its object's pose while active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>A primitive (see <see cref="Primitives"/>) or a model file under assets/models ("fighter.obj").</summary>
    public string mesh = Primitives.Box;

    public Material material = new();

    protected internal override void OnEnabled() => Scenery.Of(Engine).Meshes.Add(this);

    protected internal override void OnDisabled() => Scenery.Of(Engine).Meshes.Remove(this);
}
