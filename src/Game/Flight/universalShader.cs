using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>
/// Binds its object's material to the game's own shader of the name the material asks for, once, when the
/// object is created, so models that arrive from elsewhere draw with this game's shaders.
/// </summary>
public sealed class universalShader : Component
{
    protected override void OnCreated()
    {
        if (Get<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        Material own = renderer.material.Copy();
        Shader? shader = Engine.Scenery.Shaders.Find(own.shader);
        if (shader is null)
        {
            Engine.Log.Warning($"universalShader on \"{Object.Path}\": the game has no shader \"{own.shader}\"; it draws with the lit one");
        }
        own.Bind(shader);
        renderer.material = own;
    }
}
