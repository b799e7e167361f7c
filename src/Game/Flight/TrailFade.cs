using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>A trail left behind by a spent projectile stays until its tail has faded, then goes.</summary>
public static class TrailFade
{
    public static void Release(SceneObject trail)
    {
        float fade = trail.Get<Trail>()?.time ?? 0f;
        Lifetime lifetime = trail.Get<Lifetime>() ?? trail.Attach<Lifetime>();
        lifetime.Restart(fade);
    }
}
