using System.Numerics;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>Keeping the distances off the player's own ship, so that targets ahead of it never hide it under their labels.</summary>
public sealed partial class TargetMarkers
{
    private readonly List<MeshRenderer> _shipParts = [];
    private HudBox _shipBox;
    private bool _shipShown;

    /// <summary>The box on screen round the ship's parts as drawn this frame, grown by the gap; none when no part is in front of the camera.</summary>
    private void FindShipBox(in MarkView view)
    {
        _shipShown = false;
        _shipParts.Clear();
        _ship!.Object.FindAllInChildren(_shipParts);
        var least = new Vector2(float.MaxValue);
        var most = new Vector2(float.MinValue);
        for (int i = 0; i < _shipParts.Count; i++)
        {
            MeshRenderer part = _shipParts[i];
            if (!part.IsActiveAndEnabled)
            {
                continue;
            }
            (Vector3 position, Quaternion rotation) = Engine.Poses.PoseOf(part.Transform);
            Vector3 half = part.Transform.LossyScale * 0.5f;
            // The ships are built of the built-in meshes, each fitting the unit cube round its origin: its corners bound the part.
            for (int corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                if (view.Project(position + Vector3.Transform(offset, rotation), out Vector2 pixel))
                {
                    least = Vector2.Min(least, pixel);
                    most = Vector2.Max(most, pixel);
                    _shipShown = true;
                }
            }
        }
        if (_shipShown)
        {
            float gap = keepClearGap * view.Scale;
            _shipBox = new HudBox(least.X - gap, least.Y - gap, most.X - least.X + gap * 2f, most.Y - least.Y + gap * 2f);
        }
    }

    private bool OnShip(HudBox box) => _shipShown && box.Overlaps(_shipBox);
}
