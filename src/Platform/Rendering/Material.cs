using Tiltstrike.Platform.Maths;

namespace Tiltstrike.Platform.Rendering;

/// <summary>The look of a mesh: base colour, glow, an optional texture and the shader that draws it.</summary>
public sealed class Material
{
    /// <summary>Base colour; multiplies the texture.</summary>
    public Rgba color = Rgba.White;

    /// <summary>Light the surface gives off, added after lighting; channels may exceed 1 for a hot glow.</summary>
    public Rgba emission = Rgba.Black;

    /// <summary>A texture under assets/textures (file name without folder) or a built-in pattern; null for none.</summary>
    public string? texture;

    /// <summary>Name of the shader, looked up in the app's shader library when drawn.</summary>
    public string shader = ShaderLibrary.Lit;

    /// <summary>Smooth shading from the mesh normals; false shades each face flat, the game's usual look.</summary>
    public bool smooth;

    /// <summary>The shader bound to this material by name lookup; null until bound, then drawn with it.</summary>
    public Shader? BoundShader { get; private set; }

    /// <summary>Binds the material to a shader the app knows; null clears the binding.</summary>
    public void Bind(Shader? bound) => BoundShader = bound;

    /// <summary>A material of its own with the same look and binding, so changes reach no one else.</summary>
    public Material Copy() => (Material)MemberwiseClone();

    /// <summary>The shader that draws this material: the bound one, else the one named, else the lit one.</summary>
    public Shader Resolve(ShaderLibrary library) => BoundShader ?? library.FindOrLit(shader);
}
