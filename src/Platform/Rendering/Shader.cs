namespace Tiltstrike.Platform.Rendering;

/// <summary>How a shader treats light and blending; a backend has one program per kind.</summary>
public enum ShaderKind
{
    /// <summary>Opaque, lit by the sun and the ambient light, faded by fog.</summary>
    Lit,
    /// <summary>Opaque, its colour as authored, faded by fog.</summary>
    Unlit,
    /// <summary>Added onto what is behind it, writes no depth: glows, beams, sparks.</summary>
    Additive,
}

/// <summary>A shader the running app knows, found by name.</summary>
public sealed class Shader
{
    public Shader(string name, ShaderKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }

    public ShaderKind Kind { get; }

    public override string ToString() => Name;
}

/// <summary>The app's own shaders by name: "lit", "unlit" and "additive", plus any names added as aliases.</summary>
public sealed class ShaderLibrary
{
    public const string Lit = "lit";
    public const string Unlit = "unlit";
    public const string Additive = "additive";

    private readonly Dictionary<string, Shader> _byName = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        Add(new Shader(Lit, ShaderKind.Lit));
        Add(new Shader(Unlit, ShaderKind.Unlit));
        Add(new Shader(Additive, ShaderKind.Additive));
    }

    /// <summary>The shader of that name, or null when the app knows none.</summary>
    public Shader? Find(string? name) => name is not null && _byName.TryGetValue(name, out Shader? shader) ? shader : null;

    /// <summary>The shader of that name, else the lit one.</summary>
    public Shader FindOrLit(string? name) => Find(name) ?? _byName[Lit];

    /// <summary>Lets materials that name <paramref name="alias"/> use an existing shader.</summary>
    public void AddAlias(string alias, string existing) => _byName[alias] = _byName[existing];

    private void Add(Shader shader) => _byName[shader.Name] = shader;
}
