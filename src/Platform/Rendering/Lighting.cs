using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Rendering;

/// <summary>A distant sun shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public Rgba color = new(1f, 0.95f, 0.88f);

    public float intensity = 1.1f;

    protected internal override void OnEnabled() => Engine.Scenery.Lights.Add(this);

    protected internal override void OnDisabled() => Engine.Scenery.Lights.Remove(this);
}

/// <summary>The scene's surroundings: background colour, ambient light and distance fog.</summary>
public sealed class Atmosphere : Component
{
    /// <summary>Colour behind everything, where no sky is drawn.</summary>
    public Rgba background = new(0.01f, 0.015f, 0.04f);

    /// <summary>Light that reaches every surface, from above (sky) and below (ground) blended by the surface's slope.</summary>
    public Rgba ambient = new(0.16f, 0.2f, 0.3f);

    public Rgba ambientBelow = new(0.05f, 0.04f, 0.07f);

    public Rgba fogColor = new(0.02f, 0.03f, 0.07f);

    /// <summary>Distance in world units where fog begins.</summary>
    public float fogStart = 300f;

    /// <summary>Distance in world units where fog hides everything.</summary>
    public float fogEnd = 2500f;

    protected internal override void OnEnabled() => Engine.Scenery.Atmospheres.Add(this);

    protected internal override void OnDisabled() => Engine.Scenery.Atmospheres.Remove(this);
}
