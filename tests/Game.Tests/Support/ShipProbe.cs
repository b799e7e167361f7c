using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Game.Tests.Support;

/// <summary>Stands in for the ship's controller: notes when the countdown's "Respawn" arrives and how the game stood then.</summary>
public sealed class ShipProbe : Component
{
    public List<(double RealTime, float TimeScale)> Respawns { get; } = [];

    public void Respawn() => Respawns.Add((Engine.Clock.RealTimePrecise, Engine.Clock.TimeScale));
}
