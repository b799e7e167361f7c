using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>A ray in world space; <see cref="Direction"/> has unit length.</summary>
public readonly record struct ScreenRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 PointAt(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective view of the world from its object's pose, looking along the object's forward (+Z) axis.
/// Screen positions are pixels from the top left of the window.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane, world units.</summary>
    public float near = 0.5f;

    /// <summary>Distance of the far clipping plane, world units.</summary>
    public float far = 5000f;

    /// <summary>The main camera draws the scene; among several, the first main one wins.</summary>
    public bool main = true;

    /// <summary>Window size in pixels, as the input model last reported it.</summary>
    public Vector2 ScreenSize => Engine.Input.ScreenSize;

    public float Aspect => ScreenSize.Y > 0f ? ScreenSize.X / ScreenSize.Y : 16f / 9f;

    /// <summary>World to camera space: +X right, +Y up, +Z ahead.</summary>
    public Matrix4x4 ViewMatrix => ViewFrom(Transform.Position, Transform.Rotation);

    /// <summary>The view from the pose this camera is drawn at this frame (between its last two physics-step poses).</summary>
    public Matrix4x4 DrawnViewMatrix
    {
        get
        {
            (Vector3 position, Quaternion rotation) = Engine.Poses.PoseOf(Transform);
            return ViewFrom(position, rotation);
        }
    }

    /// <summary>World to camera space for an eye at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 ViewFrom(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Invert(pose, out Matrix4x4 view) ? view : Matrix4x4.Identity;
    }

    /// <summary>
    /// Camera space to clip space for a left-handed view (+Z ahead), with the depth range of OpenGL
    /// (-1 at the near plane, +1 at the far plane). Row vectors, like the rest of System.Numerics.
    /// </summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Spatial.DegToRad * 0.5f);
        float n = MathF.Max(near, 1e-4f);
        float r = MathF.Max(far, n * 1.001f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (r + n) / (r - n), 1f,
            0f, 0f, -2f * r * n / (r - n), 0f);
    }

    /// <summary>
    /// The pixel a world point falls on (x right, y down from the top left) and, as z, its distance ahead
    /// of the camera in world units; z is negative for points behind the camera.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, ViewMatrix);

    /// <summary>Like <see cref="WorldToScreen(Vector3)"/>, through the pose the camera is drawn at this frame, so HUD marks sit on what is drawn.</summary>
    public Vector3 DrawnWorldToScreen(Vector3 world) => WorldToScreen(world, DrawnViewMatrix);

    private Vector3 WorldToScreen(Vector3 world, Matrix4x4 view)
    {
        Vector2 size = ScreenSize;
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view * ProjectionMatrix(Aspect));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * size.X;
        float y = (0.5f - clip.Y / w * 0.5f) * size.Y;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>The ray from the camera through a pixel, starting on the near plane.</summary>
    public ScreenRay ScreenPointToRay(Vector2 pixel)
    {
        Vector2 size = ScreenSize;
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Spatial.DegToRad * 0.5f);
        float nx = size.X > 0f ? pixel.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0f ? 1f - pixel.Y / size.Y * 2f : 0f;
        var local = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f);
        Vector3 direction = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        Vector3 origin = Transform.Position + direction * (near / Vector3.Dot(direction, Transform.Forward));
        return new ScreenRay(origin, direction);
    }

    /// <summary>The main camera of the engine's scenes, or null.</summary>
    public static Camera? FindMain(Engine engine) => engine.Scenery.MainCamera;

    protected internal override void OnEnabled() => Engine.Scenery.Cameras.Add(this);

    protected internal override void OnDisabled() => Engine.Scenery.Cameras.Remove(this);
}
