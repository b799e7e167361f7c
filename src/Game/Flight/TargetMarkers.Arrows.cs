using System.Numerics;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>Edge arrows: where each rides on the oval, kept apart from the others and their distances.</summary>
public sealed partial class TargetMarkers
{
    private readonly List<HudMark> _arrowsPlaced = new(MarksAtOnce);

    private void AddArrow(in MarkView view, Vector3 world, Rgba color, float size, string? label)
    {
        _pending.Add(Arrow(view, world, color, size, label));
        _markBoxes.Add(default);
    }

    /// <summary>
    /// An arrow pointing toward <paramref name="world"/>. It sits where that way meets the oval unless an arrow
    /// placed before it (a nearer target's) or that one's distance is there: then it slides along the oval, a
    /// spacing at a time to either side in turn, still pointing its own way. Where no room is near, it keeps its own place.
    /// </summary>
    private HudMark Arrow(in MarkView view, Vector3 world, Rgba color, float size, string? label)
    {
        Vector2 direction = view.ScreenDirection(world);
        var mark = new HudMark
        {
            Shape = HudMarkShape.Arrow,
            Size = new Vector2(arrowSize * size * view.Scale),
            Angle = MathF.Atan2(direction.Y, direction.X),
            Color = color,
            Label = label,
            LabelSize = labelSize * view.Scale,
        };
        Vector2 middle = view.Screen * 0.5f;
        float along = AlongOval(middle, direction);
        PlaceArrow(ref mark, middle, direction, along, view.Scale);
        HudMark first = mark;
        float step = arrowSpacing * mark.Size.X / MathF.Max(1f, along);
        for (int tried = 1; tried <= arrowSlideSteps * 2 && ArrowCrowded(mark); tried++)
        {
            float turn = step * ((tried + 1) / 2) * (tried % 2 == 1 ? 1f : -1f);
            Vector2 slid = Rotate(direction, turn);
            PlaceArrow(ref mark, middle, slid, AlongOval(middle, slid), view.Scale);
        }
        if (ArrowCrowded(mark))
        {
            mark = first;
        }
        _arrowsPlaced.Add(mark);
        if (label is not null)
        {
            // An arrow's distance is fixed to it, so it claims its place before any bracket's.
            _labelBoxes.Add(LabelBox(mark, label));
        }
        return mark;
    }

    /// <summary>How far from the middle the way <paramref name="direction"/> meets the oval the arrows ride on.</summary>
    private float AlongOval(Vector2 middle, Vector2 direction)
    {
        Vector2 reach = middle * new Vector2(edgeReach.X, direction.Y > 0f ? edgeReachDown : edgeReach.Y);
        return 1f / MathF.Sqrt(direction.X * direction.X / (reach.X * reach.X) + direction.Y * direction.Y / (reach.Y * reach.Y));
    }

    private static Vector2 Rotate(Vector2 direction, float radians)
    {
        (float sin, float cos) = MathF.SinCos(radians);
        return new Vector2(direction.X * cos - direction.Y * sin, direction.X * sin + direction.Y * cos);
    }

    /// <summary>True when the arrow, or its distance, comes too near an arrow already placed or lies on its distance.</summary>
    private bool ArrowCrowded(in HudMark mark)
    {
        HudBox? ownLabel = mark.Label is { } label ? LabelBox(mark, label) : null;
        for (int i = 0; i < _arrowsPlaced.Count; i++)
        {
            HudMark other = _arrowsPlaced[i];
            float apart = arrowSpacing * 0.5f * (mark.Size.X + other.Size.X);
            if (Vector2.DistanceSquared(mark.Centre, other.Centre) < apart * apart)
            {
                return true;
            }
            HudBox otherBox = Box(other.Centre, other.Size * 0.6f);
            if (ownLabel is { } own && own.Overlaps(otherBox))
            {
                return true;
            }
            if (other.Label is { } otherLabel)
            {
                HudBox otherLabelBox = LabelBox(other, otherLabel);
                if (Box(mark.Centre, mark.Size * 0.6f).Overlaps(otherLabelBox) || (ownLabel is { } mine && mine.Overlaps(otherLabelBox)))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
