using System.Numerics;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Flight;

/// <summary>What the projectiles report for the HUD to show: a player's shot landing on a target, and shots landing on the player.</summary>
public sealed class CombatEvents
{
    /// <summary>A shot of the player's damaged this target (the object tagged "Enemy").</summary>
    public event Action<SceneObject>? TargetHit;

    /// <summary>The player's ship was damaged by a shot that came from this point in the world.</summary>
    public event Action<Vector3>? PlayerHit;

    public static CombatEvents Of(Engine engine) => engine.GetOrAddService(static _ => new CombatEvents());

    internal void ReportTargetHit(SceneObject target) => TargetHit?.Invoke(target);

    internal void ReportPlayerHit(Vector3 from) => PlayerHit?.Invoke(from);
}
