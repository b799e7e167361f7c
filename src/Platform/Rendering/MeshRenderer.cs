using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>Draws a mesh at its object's pose while active and enabled.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>A primitive (see <see cref="Primitives"/>) or a model file under assets/models ("fighter.obj").</summary>
    public string mesh = Primitives.Box;

    public Material material = new();

    /// <summary>
    /// Degrees per second of scaled time that the drawn mesh turns about <see cref="spinAxis"/> (its own
    /// frame) while the object itself stays put: for scenery by the hundred that nothing touches or reads,
    /// turning at no cost until it is drawn. 0 draws the object's own rotation.
    /// </summary>
    public float spinSpeed;

    public Vector3 spinAxis = Vector3.UnitY;

    /// <summary>The rotation to draw at scaled time <paramref name="time"/>, given the object's pose rotation.</summary>
    public Quaternion DrawnRotation(Quaternion pose, float time) =>
        spinSpeed == 0f || spinAxis.LengthSquared() < 1e-12f ? pose : pose * Spatial.AxisAngle(spinAxis, spinSpeed * time % 360f);

    protected internal override void OnEnabled() => Engine.Scenery.Meshes.Add(this);

    protected internal override void OnDisabled() => Engine.Scenery.Meshes.Remove(this);
}
