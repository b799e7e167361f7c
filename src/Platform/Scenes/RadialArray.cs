using System.Numerics;
using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Scenes;

/// <summary>
/// Builds a ring of copies of a template around its object's up axis when it starts: station rings, gate
/// frames, asteroid belts. Copy i sits at angle start + i × 360 / count, at <see cref="radius"/> along the
/// object's turned forward axis, turned the same way, so a segment long along X lies along the ring.
/// </summary>
public sealed class RadialArray : Component
{
    public Template? template;

    public int count = 12;

    /// <summary>Distance from the object's origin, in its own units.</summary>
    public float radius = 100f;

    /// <summary>Angle of the first copy about the up axis, degrees.</summary>
    public float startAngle;

    /// <summary>Names of the copies: this prefix and the index.</summary>
    public string prefix = "Segment ";

    protected internal override void OnStart()
    {
        if (template is null || count <= 0)
        {
            Engine.Log.Warning($"RadialArray on \"{Object.Path}\" has no template or no count; nothing built");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            Quaternion turn = Spatial.AxisAngle(Spatial.Up, startAngle + 360f * i / count);
            SceneObject copy = Engine.Scenes.Spawn(template, Vector3.Zero, Quaternion.Identity, Transform);
            copy.Name = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.Transform.LocalRotation = turn;
            copy.Transform.LocalPosition = Vector3.Transform(Spatial.Forward * radius, turn);
        }
    }
}
