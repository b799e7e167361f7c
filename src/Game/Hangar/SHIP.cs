namespace Tiltstrike.Game.Hangar;

/// <summary>A catalogue entry: a ship model and the stats its record is given.</summary>
public sealed class SHIP
{
    /// <summary>The model's name: its record's key and its object's name.</summary>
    public string name = "";

    /// <summary>Armour (record field 0).</summary>
    public int Health;

    /// <summary>Cruise speed, units per second (field 1).</summary>
    public int Speed;

    /// <summary>Boost speed, units per second (field 2).</summary>
    public int Boost;
}
