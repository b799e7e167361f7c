using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Frames a batch of a few meshes (a hit's glow, under a new key each frame) may go unused before another key
    /// takes it; a larger one, scenery out of view for a while, keeps its key and its grown list for longer.
    /// </summary>
    private const int UnusedFramesSmall = 2;
    private const int UnusedFramesLarge = 600;
    private const int SmallBatch = 16;
    private const int SpareBatches = 48;

    private readonly Dictionary<BatchKey, Batch> _batches = [];
    private readonly List<Batch> _active = [];
    // A hit's glow fades frame by frame, a new key each time: batches let go are taken again, lists grown and all.
    private readonly Stack<Batch> _spareBatches = MakeSpares();
    private readonly List<BatchKey> _unused = [];
    private int _frame;

    /// <summary>Sorts every visible mesh renderer into a batch of identical mesh, shader, texture and glow.</summary>
    /// <param name="time">scaled seconds since start, for meshes that spin where drawn</param>
    private void CollectMeshes(Scenery scenery, PoseSnapshot poses, float time, in FrameView view, ref RenderStats stats)
    {
        ClearBatches();
        IReadOnlyList<MeshRenderer> renderers = scenery.Meshes.Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            Scenes.Transform t = renderer.Transform;
            (Vector3 position, Quaternion rotation) = poses.PoseOf(t);
            Vector3 scale = t.LossyScale;
            float radius = 0.87f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!view.MaySee(position, radius))
            {
                continue;
            }
            rotation = renderer.DrawnRotation(rotation, time);
            Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            AddToBatches(renderer.mesh, renderer.material, scenery.Shaders, world);
            stats.Meshes++;
        }
    }

    /// <summary>Room for the glows of several hits at once before the first frame that shows one.</summary>
    private static Stack<Batch> MakeSpares()
    {
        var spares = new Stack<Batch>(2 * SpareBatches);
        for (int i = 0; i < SpareBatches; i++)
        {
            spares.Push(new Batch());
        }
        return spares;
    }

    private void ClearBatches()
    {
        foreach (Batch batch in _active)
        {
            batch.Transforms.Clear();
        }
        _active.Clear();
        _frame++;
        foreach ((BatchKey key, Batch batch) in _batches)
        {
            if (_frame - batch.LastUsed > (batch.Transforms.Capacity <= SmallBatch ? UnusedFramesSmall : UnusedFramesLarge))
            {
                _unused.Add(key);
            }
        }
        foreach (BatchKey key in _unused)
        {
            _batches.Remove(key, out Batch? batch);
            _spareBatches.Push(batch!);
        }
        _unused.Clear();
    }

    /// <summary>Queues every part of a mesh, placed by <paramref name="world"/>, in the batch of its part and material.</summary>
    private void AddToBatches(string mesh, Platform.Rendering.Material material, ShaderLibrary shaders, Matrix4x4 world)
    {
        ShaderKind kind = material.Resolve(shaders).Kind;
        MeshPart[] parts = _meshes.Get(mesh);
        for (int p = 0; p < parts.Length; p++)
        {
            var key = new BatchKey(mesh, p, kind, material.texture, material.emission, material.smooth);
            if (!_batches.TryGetValue(key, out Batch? batch))
            {
                batch = _spareBatches.TryPop(out Batch? spare) ? spare : new Batch();
                batch.Key = key;
                batch.Part = parts[p];
                _batches[key] = batch;
            }
            if (batch.Transforms.Count == 0)
            {
                _active.Add(batch);
                batch.LastUsed = _frame;
            }
            Rgba tint = material.color;
            Rgba part = parts[p].Tint;
            batch.Transforms.Add(Instance(world, new Rgba(tint.R * part.R, tint.G * part.G, tint.B * part.B, tint.A * part.A)));
        }
    }

    private void DrawBatches(bool opaque, ref RenderStats stats)
    {
        foreach (Batch batch in _active)
        {
            BatchKey key = batch.Key;
            if ((key.Kind == ShaderKind.Additive) == opaque)
            {
                continue;
            }
            ShaderProgram program = key.Kind switch
            {
                ShaderKind.Unlit => _unlit,
                ShaderKind.Additive => _additive,
                _ => _lit,
            };
            program.Set("emission", Rgb(key.Emission));
            program.Set("flatShading", key.Smooth ? 0f : 1f);
            program.Set("sprite", 0f);
            program.Set("fogAmount", 1f);
            program.SetTexture(_textures.Get(key.Texture));
            DrawInstances(batch.Part.Mesh, program, CollectionsMarshal.AsSpan(batch.Transforms));
            stats.Batches++;
        }
    }

    private static unsafe void DrawInstances(Mesh mesh, ShaderProgram program, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (transforms.Length == 0)
        {
            return;
        }
        fixed (Matrix4x4* first = transforms)
        {
            Raylib.DrawMeshInstanced(mesh, program.Material, first, transforms.Length);
        }
    }

    private readonly record struct BatchKey(string Mesh, int Part, ShaderKind Kind, string? Texture, Rgba Emission, bool Smooth);

    private sealed class Batch
    {
        public BatchKey Key { get; set; }

        public MeshPart Part { get; set; }

        public List<Matrix4x4> Transforms { get; } = new(SmallBatch);

        /// <summary>The renderer's frame count when the batch last had a mesh.</summary>
        public int LastUsed { get; set; }
    }
}
