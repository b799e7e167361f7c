using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>
/// Fills a ring round its object with many copies of one mesh (an asteroid belt, a debris field), laid out
/// the same way for the same seed. The copies are children made when the component starts; they turn only
/// where they are drawn (<see cref="MeshRenderer.spinSpeed"/>).
/// </summary>
public sealed class MeshScatter : Component
{
    public int count = 200;

    public string mesh = Primitives.Rock;

    public Material material = new() { color = new Rgba(0.42f, 0.4f, 0.38f) };

    /// <summary>A second colour; each copy takes a colour between the two.</summary>
    public Rgba colorVariation = new(0.3f, 0.27f, 0.25f);

    public float innerRadius = 200f;

    public float outerRadius = 400f;

    /// <summary>Height of the ring, world units.</summary>
    public float thickness = 40f;

    public float minScale = 2f;

    public float maxScale = 12f;

    /// <summary>Most degrees per second a copy turns; 0 keeps them still.</summary>
    public float maxSpin = 12f;

    public int seed = 11;

    protected internal override void OnStart()
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float turn = random.NextSingle() * 2f * MathF.PI;
            float reach = MathF.Sqrt(Spatial.Lerp(innerRadius * innerRadius, outerRadius * outerRadius, random.NextSingle()));
            var local = new Vector3(MathF.Cos(turn) * reach, (random.NextSingle() - 0.5f) * thickness, MathF.Sin(turn) * reach);
            SceneObject copy = Engine.Scenes.CreateObject($"{Name} {i}", Transform);
            copy.Transform.LocalPosition = local;
            copy.Transform.LocalRotation = Spatial.FromEuler(new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 360f);
            float scale = Spatial.Lerp(minScale, maxScale, random.NextSingle() * random.NextSingle());
            copy.Transform.LocalScale = new Vector3(scale * (0.8f + 0.4f * random.NextSingle()), scale * (0.7f + 0.3f * random.NextSingle()), scale);
            var renderer = copy.Attach<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = new Material
            {
                color = Rgba.Lerp(material.color, colorVariation, random.NextSingle()),
                emission = material.emission,
                texture = material.texture,
                shader = material.shader,
                smooth = material.smooth,
            };
            if (maxSpin > 0f)
            {
                // Turned where drawn, not simulated: hundreds of copies cost nothing per frame.
                renderer.spinAxis = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                renderer.spinSpeed = maxSpin * (random.NextSingle() * 2f - 1f);
            }
        }
    }
}
