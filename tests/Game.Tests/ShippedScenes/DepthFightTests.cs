/*
 * Loads each shipped scene, runs two frames and collects the bounds of its unrotated, non-additive
 * box meshes. Every pair with different looks then goes through SharedFace, and pairs with a
 * common face plane are listed by path and axis, so one failure shows all the clashes of a scene.
 */
using System.Numerics;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Game.Tests.ShippedScenes;

/// <summary>
/// Two boxes of different looks whose faces lie in one plane flicker where they overlap (the depth test
/// cannot choose). Shipped scenes keep such faces apart.
/// </summary>
public class DepthFightTests
{
    public static TheoryData<string> Scenes => [.. ShippedAssets.SceneNames()];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_two_differently_coloured_boxes_share_a_face_plane_where_they_overlap(string scene)
    {
        using var engine = new Engine(new EngineOptions
        {
            AssetsFolder = RepositoryRoot.Assets,
            ComponentAssemblies = [typeof(GameSession).Assembly],
        });
        engine.Scenes.Load(scene);
        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);
        var boxes = new List<(string Name, Vector3 Min, Vector3 Max, MeshRenderer Mesh)>();
        foreach (MeshRenderer mesh in engine.Scenery.Meshes.Items)
        {
            Quaternion rotation = mesh.Transform.Rotation;
            // A quaternion and its negative are the same rotation, so W near 1 or -1 means
            // unrotated, here to within about 1.6 degrees. Only then do the minimum and maximum
            // corners describe the real faces; a box turned by 90 degrees is left out too.
            bool square = MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-4f;
            if (mesh.mesh != Primitives.Box || !square || mesh.material.shader == ShaderLibrary.Additive)
            {
                continue;
            }
            // A mirrored object has a negative scale, which without the absolute value would swap
            // its minimum and maximum.
            Vector3 half = Vector3.Abs(mesh.Transform.LossyScale) * 0.5f;
            boxes.Add((mesh.Object.Path, mesh.Transform.Position - half, mesh.Transform.Position + half, mesh));
        }

        var fights = new List<string>();
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                // Where both surfaces look alike, it does not show which one the depth test picks.
                if (SameLook(boxes[i].Mesh.material, boxes[j].Mesh.material))
                {
                    continue;
                }
                // The pattern tests for null, not for zero, so a clash on axis 0 is also caught.
                if (SharedFace(boxes[i].Min, boxes[i].Max, boxes[j].Min, boxes[j].Max) is { } axis)
                {
                    fights.Add($"{boxes[i].Name} and {boxes[j].Name} across axis {axis}");
                }
            }
        }
        Assert.Empty(fights);
    }

    private static bool SameLook(Material a, Material b) => a.color == b.color && a.emission == b.emission && a.texture == b.texture;

    /// <summary>The axis on which the boxes have a face in one plane, facing one way, over a patch they share; null when none.</summary>
    private static int? SharedFace(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB)
    {
        // One tolerance serves twice: faces closer than this count as one plane, and an overlap
        // must be larger than this to count as a patch.
        const float Same = 0.05f;
        for (int axis = 0; axis < 3; axis++)
        {
            // Low faces are compared with low and high with high, so a box standing on another
            // does not count. Boxes from (0,0,0) to (2,2,2) and from (1,1,1.5) to (3,3,2) share
            // the high face on axis 2 and overlap by 1 on the other two, so the result is 2.
            bool lowFaces = MathF.Abs(minA[axis] - minB[axis]) < Same;
            bool highFaces = MathF.Abs(maxA[axis] - maxB[axis]) < Same;
            if (!lowFaces && !highFaces)
            {
                continue;
            }
            bool patch = true;
            for (int other = 0; other < 3; other++)
            {
                if (other != axis && MathF.Min(maxA[other], maxB[other]) - MathF.Max(minA[other], minB[other]) <= Same)
                {
                    patch = false;
                }
            }
            if (patch)
            {
                return axis;
            }
        }
        return null;
    }
}
