using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Diagnostics;
using Tiltstrike.Platform.Geometry;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Rendering;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>One drawable piece of a mesh name: a GPU mesh and the colour its model gives it.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Rgba Tint);

/// <summary>GPU meshes by name: primitives built on first use, model files loaded from assets/models or an installed bundle.</summary>
internal sealed class MeshLibrary
{
    private readonly Dictionary<string, MeshPart[]> _byName = new(StringComparer.Ordinal);
    private readonly string _modelsFolder;
    private readonly Log _log;
    private readonly Func<string, byte[]?> _bundleEntry;

    /// <param name="bundleEntry">An entry of the installed bundles by path, or null.</param>
    public MeshLibrary(string assetsFolder, Log log, Func<string, byte[]?> bundleEntry)
    {
        _modelsFolder = Path.Combine(assetsFolder, "models");
        _log = log;
        _bundleEntry = bundleEntry;
    }

    /// <summary>The parts of a mesh name; empty (and logged once) when the name is neither a primitive nor a model file.</summary>
    public MeshPart[] Get(string name)
    {
        if (_byName.TryGetValue(name, out MeshPart[]? parts))
        {
            return parts;
        }
        try
        {
            MeshData? primitive = Primitives.Build(name);
            parts = primitive is not null ? Upload(primitive) : LoadModel(name);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or OutOfMemoryException or OverflowException)
        {
            // Drawing goes on without it: one line now, nothing each frame after.
            _log.Error($"The model \"{name}\" cannot be drawn: {error.Message}");
            parts = [];
        }
        _byName[name] = parts;
        return parts;
    }

    /// <summary>Uploads a mesh in pieces small enough for 16-bit indices.</summary>
    private MeshPart[] Upload(MeshData data)
    {
        IReadOnlyList<MeshData> pieces = MeshPieces.Split(data);
        var parts = new MeshPart[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            parts[i] = new MeshPart(UploadPiece(pieces[i]), Rgba.White);
        }
        return parts;
    }

    private Mesh UploadPiece(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> positions = mesh.VerticesAs<Vector3>();
        Span<Vector3> normals = mesh.NormalsAs<Vector3>();
        Span<Vector2> uvs = mesh.TexCoordsAs<Vector2>();
        Span<ushort> indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.Uvs[i];
        }
        for (int i = 0; i < data.Indices.Count; i++)
        {
            indices[i] = (ushort)data.Indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private MeshPart[] LoadModel(string name)
    {
        string path = Path.Combine(_modelsFolder, name);
        if (!name.Contains("..", StringComparison.Ordinal) && !File.Exists(path)
            && name.EndsWith(".obj", StringComparison.OrdinalIgnoreCase) && _bundleEntry("models/" + name) is { } packed)
        {
            // Checked as a model when its bundle was installed.
            return Upload(ObjReader.Read(System.Text.Encoding.UTF8.GetString(packed), "bundle models/" + name));
        }
        if (name.Contains("..", StringComparison.Ordinal) || !File.Exists(path))
        {
            _log.Error($"No mesh named \"{name}\": not a primitive ({string.Join(", ", Primitives.Names)}) and no file under assets/models");
            return [];
        }
        if (name.EndsWith(".obj", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                return Upload(ObjReader.Read(File.ReadAllText(path), path));
            }
            catch (FormatException error)
            {
                _log.Error($"The model file \"{name}\" cannot be read: {error.Message}");
                return [];
            }
        }
        // Other formats (glTF) go through raylib's loaders.
        Model model = Raylib.LoadModel(path);
        var parts = new List<MeshPart>();
        unsafe
        {
            for (int i = 0; i < model.MeshCount; i++)
            {
                Mesh mesh = model.Meshes[i];
                if (mesh.VertexCount == 0)
                {
                    continue;
                }
                Color c = model.Materials[model.MeshMaterial[i]].Maps[(int)MaterialMapIndex.Albedo].Color;
                parts.Add(new MeshPart(mesh, new Rgba(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f)));
            }
        }
        if (parts.Count == 0)
        {
            _log.Error($"The model file \"{name}\" holds no meshes");
        }
        return [.. parts];
    }
}
