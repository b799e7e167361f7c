using System.Numerics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Scenes.Loading;

namespace Tiltstrike.Platform.Rendering;

/// <summary>One mesh of a model: what it is, how it looks, and where it sits relative to the model's root.</summary>
public readonly record struct ModelPart(string Mesh, Material Material, Matrix4x4 Local);

/// <summary>
/// A template's meshes read out as parts, for drawing a model apart from any scene (the house advert's ship).
/// The template's objects are built but never made live, so no scene, lookup or list ever sees them.
/// </summary>
public static class TemplateModel
{
    public static IReadOnlyList<ModelPart> Parts(Engine engine, Template template)
    {
        var scene = new Scene("(model " + template.Name + ")", "", -1);
        SceneObject root = Instantiator.Build(engine, scene, [template.Root], engine.Scenes.Templates, null)[0];
        var parts = new List<ModelPart>();
        Collect(root.Transform, Matrix4x4.Identity, parts, isRoot: true);
        return parts;
    }

    private static void Collect(Transform t, Matrix4x4 parentToRoot, List<ModelPart> parts, bool isRoot)
    {
        if (!t.Object.Active)
        {
            return;
        }
        Matrix4x4 local = isRoot
            ? Matrix4x4.Identity
            : Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Matrix4x4 toRoot = local * parentToRoot;
        if (t.Object.Get<MeshRenderer>() is { } renderer)
        {
            parts.Add(new ModelPart(renderer.mesh, renderer.material, toRoot));
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i), toRoot, parts, isRoot: false);
        }
    }
}
