using System.Numerics;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>Placing each bracket's distance where it lies on nothing else.</summary>
public sealed partial class TargetMarkers
{
    /// <summary>
    /// The distance under the mark's lower right corner, else over its upper right one, else the same on the
    /// left, else beside it: the first spot inside the window and clear of reticles, the HUD, the player's ship, other distances and other
    /// targets' brackets. Where brackets crowd so that no spot is clear of them all, a spot on another bracket
    /// beats no distance; where even that is not free, the distance is left out.
    /// </summary>
    private void PlaceLabel(ref HudMark mark, int self, in MarkView view)
    {
        string label = mark.Label!;
        float size = labelSize * view.Scale;
        mark.LabelSize = size;
        Vector2 half = mark.Size * 0.5f;
        float width = LabelWidth(label, size);
        // The gap lies between the bracket and the plate round the digits, not the digits themselves.
        Vector2 clear = HudText.PlateReach(size) + new Vector2(3f * view.Scale);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int spot = 0; spot < 6; spot++)
            {
                mark.LabelAt = mark.Centre + spot switch
                {
                    0 => new Vector2(half.X, half.Y + clear.Y),
                    1 => new Vector2(half.X, -half.Y - clear.Y - size),
                    2 => new Vector2(width - half.X, half.Y + clear.Y),
                    3 => new Vector2(width - half.X, -half.Y - clear.Y - size),
                    4 => new Vector2(half.X + clear.X + width, -size * 0.62f),
                    _ => new Vector2(-half.X - clear.X, -size * 0.62f),
                };
                if (!LabelCrosses(mark, label, view, pass == 0 ? self : -1))
                {
                    _labelBoxes.Add(LabelBox(mark, label));
                    return;
                }
            }
        }
        mark.Label = null;
    }

    /// <summary>About as wide as the bold digits are drawn, or a little wider.</summary>
    private static float LabelWidth(string label, float size) => label.Length * size * 0.62f;

    /// <summary>Where the distance is drawn, its plate and the plate's rim included: all of it must keep clear.</summary>
    private static HudBox LabelBox(in HudMark mark, string label)
    {
        float width = LabelWidth(label, mark.LabelSize);
        Vector2 reach = HudText.PlateReach(mark.LabelSize);
        return new HudBox(mark.LabelAt.X - width - reach.X, mark.LabelAt.Y - reach.Y, width + reach.X * 2f, mark.LabelSize + reach.Y * 2f);
    }

    /// <summary>
    /// True when the label would leave the window or lie over the HUD, the player's ship, a reticle or a nearer target's label, or, unless
    /// <paramref name="self"/> is negative, over the bracket of any mark but that one.
    /// </summary>
    private bool LabelCrosses(in HudMark mark, string label, in MarkView view, int self)
    {
        HudBox box = LabelBox(mark, label);
        if (box.X < 0f || box.Y < 0f || box.Right > view.Screen.X || box.Bottom > view.Screen.Y || OnFurniture(box) || OnShip(box))
        {
            return true;
        }
        for (int i = 0; i < _labelBoxes.Count; i++)
        {
            if (box.Overlaps(_labelBoxes[i]))
            {
                return true;
            }
        }
        for (int i = 0; i < _clearCount; i++)
        {
            // The reticle's whole ring, not just its centre, so a distance never sits on it.
            float radius = MathF.Max(clearRadius * view.Scale, _reticleRadius[i]);
            Vector2 nearest = Vector2.Clamp(_clear[i], new Vector2(box.X, box.Y), new Vector2(box.Right, box.Bottom));
            if (Vector2.DistanceSquared(nearest, _clear[i]) < radius * radius)
            {
                return true;
            }
        }
        for (int i = 0; self >= 0 && i < _markBoxes.Count; i++)
        {
            if (i != self && _markBoxes[i].Width > 0f && box.Overlaps(_markBoxes[i]))
            {
                return true;
            }
        }
        return false;
    }
}
