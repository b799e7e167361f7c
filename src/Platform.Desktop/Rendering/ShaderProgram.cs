/*
 * Builds a GPU program from vertex and fragment source, wraps it in a raylib material and sets its
 * uniforms by name. The constructor remembers the material's starting albedo texture, which
 * SetTexture falls back on. The Set overloads find their uniform through Location, which caches
 * each answer.
 */
using System.Numerics;
using Raylib_cs;

namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>One linked GPU program for instanced meshes, with its material and the uniforms it was asked for.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
    private Material _material;

    public ShaderProgram(string vertexSource, string fragmentSource, string name)
    {
        Name = name;
        Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        Valid = Raylib.IsShaderValid(Shader);
        unsafe
        {
            // The instance transform arrives as a per-instance attribute where raylib puts the model matrix.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        _material = Raylib.LoadMaterialDefault();
        // Shader is a struct whose Locs is a pointer, so this copy shares the instanceTransform
        // entry written above.
        _material.Shader = Shader;
        unsafe
        {
            DefaultTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        }
    }

    public string Name { get; }

    public Shader Shader { get; }

    public bool Valid { get; }

    public Texture2D DefaultTexture { get; }

    public Material Material => _material;

    public void SetTexture(Texture2D? texture)
    {
        unsafe
        {
            // Maps is a pointer too, so copies of Material handed out earlier also see the new
            // texture.
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? DefaultTexture;
        }
    }

    public void Set(string name, float value)
    {
        int at = Location(name);
        // Raylib gives -1 for a name that is no active uniform, such as one the GLSL compiler
        // dropped; the call then does nothing.
        if (at >= 0)
        {
            Raylib.SetShaderValue(Shader, at, value, ShaderUniformDataType.Float);
        }
    }

    public void Set(string name, Vector2 value)
    {
        int at = Location(name);
        if (at >= 0)
        {
            Raylib.SetShaderValue(Shader, at, value, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(string name, Vector3 value)
    {
        int at = Location(name);
        if (at >= 0)
        {
            Raylib.SetShaderValue(Shader, at, value, ShaderUniformDataType.Vec3);
        }
    }

    private int Location(string name)
    {
        if (!_locations.TryGetValue(name, out int at))
        {
            at = Raylib.GetShaderLocation(Shader, name);
            // A -1 is stored as well, so a missing name costs one lookup in the driver, not one
            // per call.
            _locations[name] = at;
        }
        return at;
    }
}
