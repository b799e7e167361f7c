using System.Numerics;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>The authored fields and world scale a primitive collider's shapes are built from; unused ones stay zero.</summary>
internal readonly struct ShapeFields(Vector3 scale, Vector3 center, Vector3 size, float radius, float height, Axis axis)
{
    private readonly Vector3 _scale = scale;
    private readonly Vector3 _center = center;
    private readonly Vector3 _size = size;
    private readonly float _radius = radius;
    private readonly float _height = height;
    private readonly Axis _axis = axis;

    /// <summary>
    /// Field by field with the operators: a record's generated equality goes through the runtime's default
    /// comparers, which are made on first use and would cost a first comeback in a session its bytes.
    /// </summary>
    public bool Same(in ShapeFields other) =>
        _scale == other._scale && _center == other._center && _size == other._size
        && _radius == other._radius && _height == other._height && _axis == other._axis;
}
