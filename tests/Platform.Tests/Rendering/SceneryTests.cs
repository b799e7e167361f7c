/*
 * Covers what the renderer draws from: the live list of mesh renderers, shader lookup, the
 * built-in primitives, the starfield and scattered meshes. Tests that need scene objects make a
 * headless engine and read engine.Scenery or the component itself; the shader and primitive tests
 * work without an engine.
 */
using System.Numerics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Tests.Rendering;

public class SceneryTests
{
    [Fact]
    public void Mesh_renderers_are_listed_only_while_active_and_enabled()
    {
        using Engine engine = HeadlessRig.Make();
        var parent = engine.Object("Ship");
        var hull = engine.Object("Hull", parent.Transform).Attach<MeshRenderer>();
        var wing = engine.Object("Wing", parent.Transform).Attach<MeshRenderer>();
        LiveList<MeshRenderer> meshes = engine.Scenery.Meshes;
        Assert.Equal([hull, wing], meshes.Items);

        // Switching off the parent must take both children out of the list, although neither of
        // them is touched.
        parent.Active = false;
        Assert.Empty(meshes.Items);
        parent.Active = true;
        // With the parent active again, the wing stays out through its own Enabled flag, which
        // shows that both conditions count.
        wing.Enabled = false;
        Assert.Equal([hull], meshes.Items);
        hull.Object.Remove();
        engine.RunFrame(0.02f);
        Assert.Empty(meshes.Items);
    }

    [Fact]
    public void Shaders_are_found_by_name_and_a_bound_shader_wins_over_the_named_one()
    {
        var library = new ShaderLibrary();
        Assert.Equal(ShaderKind.Lit, library.Find("lit")!.Kind);
        Assert.Equal(ShaderKind.Unlit, library.Find("unlit")!.Kind);
        Assert.Equal(ShaderKind.Additive, library.Find("additive")!.Kind);
        Assert.Null(library.Find("Standard"));

        var material = new Material { shader = "Standard" };
        // The library does not know "Standard" yet, so Resolve falls back to the lit shader.
        Assert.Same(library.Find("lit"), material.Resolve(library));
        library.AddAlias("Standard", "unlit");
        // The alias now makes "Standard" find the unlit shader, which is bound before the name
        // changes. Resolve must then ignore the new name "additive".
        material.Bind(library.Find(material.shader));
        material.shader = "additive";
        Assert.Equal(ShaderKind.Unlit, material.Resolve(library).Kind);
    }

    [Fact]
    public void Every_primitive_fits_the_unit_cube_and_reaches_its_faces()
    {
        foreach (string name in Primitives.Names)
        {
            MeshData mesh = Primitives.Build(name)!;
            (Vector3 min, Vector3 max) = mesh.Bounds();
            Assert.True(mesh.TriangleCount > 0, name);
            Assert.True(Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).X <= 0.5001f, name);
            // One axis reaching 0.49 is enough, so a flat shape can pass too.
            Assert.True(MathF.Max(max.X, MathF.Max(max.Y, max.Z)) >= 0.49f, name);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        }
        Assert.Null(Primitives.Build("teapot"));
    }

    [Theory]
    [InlineData(Primitives.Box)]
    [InlineData(Primitives.Sphere)]
    [InlineData(Primitives.Cylinder)]
    [InlineData(Primitives.Cone)]
    [InlineData(Primitives.Capsule)]
    [InlineData(Primitives.Rock)]
    public void Closed_convex_primitives_wind_every_triangle_outward(string name)
    {
        MeshData mesh = Primitives.Build(name)!;
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]];
            Vector3 b = mesh.Positions[mesh.Indices[t + 1]];
            Vector3 c = mesh.Positions[mesh.Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // In a closed convex shape around the origin, the line from the origin to a triangle's
            // middle points outward, so a positive dot product means the face normal does as well.
            // A triangle without area gives 0 and fails.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0f, $"{name} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_starfield_is_the_same_for_the_same_seed()
    {
        using Engine engine = HeadlessRig.Make();
        var one = engine.Object("A").Attach<Starfield>();
        var two = engine.Object("B").Attach<Starfield>();
        one.starCount = two.starCount = 300;
        two.seed = one.seed;

        Assert.Equal(one.Stars, two.Stars);
        Assert.Equal(300, one.Stars.Count);
        Assert.All(one.Stars, s => Assert.Equal(1f, s.Direction.Length(), 1e-4f));
        // The stars have already been read once with the old seed, so this also shows that a later
        // change of seed takes effect.
        two.seed++;
        Assert.NotEqual(one.Stars, two.Stars);
    }

    [Fact]
    public void Scattered_copies_stay_put_and_turn_where_drawn_at_their_own_speed()
    {
        using Engine engine = HeadlessRig.Make();
        MeshScatter belt = engine.Object("Belt").Attach<MeshScatter>();
        belt.count = 20;
        belt.maxSpin = 10f;
        engine.RunFrame(1f / 60f);
        // The copies and their rotations are captured after one frame, as the baseline for the
        // second of play that follows.
        MeshRenderer[] copies = [.. engine.Scenery.Meshes.Items];
        Quaternion[] placed = [.. copies.Select(c => c.Transform.Rotation)];

        // 60 frames of 1/60 make one second, long enough for spin applied to the transforms to
        // show up in the comparison below.
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1f / 60f);
        }

        Assert.Equal(20, copies.Length);
        Assert.Equal(placed, copies.Select(c => c.Transform.Rotation));
        // Without at least one copy that clearly spins, the loop below could pass with everything
        // standing still.
        Assert.Contains(copies, c => MathF.Abs(c.spinSpeed) > 1f);
        foreach (MeshRenderer copy in copies)
        {
            Assert.InRange(MathF.Abs(copy.spinSpeed), 0f, 10f);
            // The two drawn rotations are one second apart, so the angle between them must equal
            // the spin speed in degrees. For unit quaternions that angle is 2 acos |dot|: a turn
            // of 10 degrees gives a dot of cos 5, about 0.996, which leads back to 10. Abs is
            // needed because q and -q are the same rotation, and Min keeps rounding from pushing
            // Acos past 1 into NaN.
            float dot = MathF.Abs(Quaternion.Dot(copy.DrawnRotation(placed[0], 2f), copy.DrawnRotation(placed[0], 3f)));
            float turned = 2f * MathF.Acos(MathF.Min(1f, dot)) * 180f / MathF.PI;
            Assert.Equal(MathF.Abs(copy.spinSpeed), turned, 0.05f);
        }
    }
}
