using System.Numerics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Rendering;

/// <summary>Every ship the player can fly is one piece: no part of its hull floats clear of the rest.</summary>
public class ShipModelTests
{
    /// <summary>How far apart two parts' bounds may be and still count as touching, model units.</summary>
    private const float Touching = 0.05f;

    [Theory]
    [InlineData("OB1")]
    [InlineData("Vesper")]
    [InlineData("Bastion")]
    [InlineData("Corsair")]
    [InlineData("Leviathan")]
    public void Every_hull_part_meets_the_rest_of_the_ship(string model)
    {
        using var level = new ShippedLevel("Stage1", autopilot: false);
        level.Run(1);
        SceneObject ship = level.Engine.Scenes.FindWithTag(SceneContract.PlayerTag)!;
        Transform root = ship.Transform.Find("Model/" + model)!;
        var parts = new List<(string Name, Vector3 Min, Vector3 Max)>();
        Collect(root, parts);
        Assert.True(parts.Count > 1, "a model of several parts");

        // Grow one piece from the first part; whatever it never reaches floats.
        var reached = new HashSet<int> { 0 };
        var open = new Stack<int>([0]);
        while (open.TryPop(out int at))
        {
            for (int other = 0; other < parts.Count; other++)
            {
                if (!reached.Contains(other) && Meet(parts[at], parts[other]))
                {
                    reached.Add(other);
                    open.Push(other);
                }
            }
        }
        Assert.Empty(parts.Where((_, i) => !reached.Contains(i)).Select(p => p.Name));
    }

    private static bool Meet((string, Vector3 Min, Vector3 Max) a, (string, Vector3 Min, Vector3 Max) b) =>
        a.Min.X <= b.Max.X + Touching && b.Min.X <= a.Max.X + Touching
        && a.Min.Y <= b.Max.Y + Touching && b.Min.Y <= a.Max.Y + Touching
        && a.Min.Z <= b.Max.Z + Touching && b.Min.Z <= a.Max.Z + Touching;

    /// <summary>The bounds of each hull mesh, from its real vertices, in the model's own space; glows are light, not hull.</summary>
    private static void Collect(Transform t, List<(string, Vector3, Vector3)> parts)
    {
        if (t.Object.Get<MeshRenderer>() is { } renderer && renderer.material.shader != "additive")
        {
            MeshData mesh = Primitives.Build(renderer.mesh) ?? throw new InvalidOperationException(renderer.mesh + " is not a primitive");
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (Vector3 vertex in mesh.Positions)
            {
                Vector3 p = t.LocalPosition + Vector3.Transform(vertex * t.LocalScale, t.LocalRotation);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            parts.Add((t.Object.Name, min, max));
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), parts);
        }
    }
}
