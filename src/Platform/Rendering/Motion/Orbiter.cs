using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>Flies its object round a circle, nose along the way it goes, banked into the turn.</summary>
public sealed class Orbiter : Component
{
    public Vector3 centre;

    public float radius = 60f;

    /// <summary>Degrees round the circle per second; negative goes the other way.</summary>
    public float speed = 30f;

    /// <summary>Where on the circle it starts, degrees.</summary>
    public float phase;

    /// <summary>Tilt of the circle's plane, Euler degrees; zero lies flat.</summary>
    public Vector3 tilt;

    /// <summary>Up and down weave, world units.</summary>
    public float weave = 4f;

    /// <summary>Bank into the turn, degrees.</summary>
    public float bank = 25f;

    private float _angle;

    protected internal override void OnStart()
    {
        _angle = phase;
        Place();
    }

    protected internal override void OnFrame()
    {
        _angle += speed * Engine.Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        Quaternion plane = Spatial.FromEuler(tilt);
        float a = _angle * Spatial.DegToRad;
        var flat = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a * 3f) * weave, MathF.Sin(a) * radius);
        float sign = MathF.Sign(speed == 0f ? 1f : speed);
        var along = new Vector3(-MathF.Sin(a) * sign, 0f, MathF.Cos(a) * sign);
        Vector3 up = Vector3.Transform(Vector3.UnitY, plane);
        Vector3 forward = Vector3.Transform(along, plane);
        Quaternion heading = Spatial.Look(forward, up);
        Quaternion roll = Spatial.AxisAngle(Vector3.UnitZ, -bank * sign);
        Transform.SetPose(centre + Vector3.Transform(flat, plane), heading * roll);
    }
}
