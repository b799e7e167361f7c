/*
 * Paints the marks of a HudMarks layer when Draw reaches that widget. Each mark goes down in order
 * as shape, light and label, so a later layer covers an earlier one. Positions and sizes are taken
 * as pixels, with no canvas scale applied here. Line shapes go through Stroke, which lays their
 * dark edge, while an arrow calls Triangle twice, for shade and then colour.
 */
using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

internal sealed partial class HudPainter
{
    private static readonly Rgba MarkShade = new(0f, 0.01f, 0.03f, 0.55f);

    private void DrawMarks(HudMarks layer)
    {
        IReadOnlyList<HudMark> marks = layer.Marks;
        for (int i = 0; i < marks.Count; i++)
        {
            HudMark mark = marks[i];
            // A shape with no case draws nothing, but the mark's light and label still follow.
            switch (mark.Shape)
            {
                case HudMarkShape.Bracket:
                    DrawBracket(mark);
                    break;
                case HudMarkShape.Arrow:
                    DrawArrow(mark);
                    break;
                case HudMarkShape.Diamond:
                    DrawDiamond(mark);
                    break;
                case HudMarkShape.Cross:
                    DrawCross(mark);
                    break;
                case HudMarkShape.Arc:
                    DrawArc(mark);
                    break;
            }
            if (mark.LightRadius > 0f)
            {
                Raylib.DrawCircleV(mark.Centre, mark.LightRadius + 1f, SceneRenderer.ToColor(MarkShade));
                Raylib.DrawCircleV(mark.Centre, mark.LightRadius, SceneRenderer.ToColor(mark.Color));
            }
            if (mark.Label is { Length: > 0 } label)
            {
                // LabelAt is the label's top right corner: at X = 500 the box spans 260 to 500,
                // and text 80 pixels wide starts at 420. Longer text than 240 pixels runs on to
                // the left, as nothing wraps it.
                var box = new HudBox(mark.LabelAt.X - 240f, mark.LabelAt.Y, 240f, mark.LabelSize * 1.25f);
                // The bracket's dimness tells the nearest target apart; its distance is always drawn to be read.
                DrawText(label, box, mark.LabelSize, bold: true, HudAlign.TopRight, mark.Color.WithAlpha(1f), shadow: true, 0.04f, plate: true);
            }
        }
    }

    private static void DrawBracket(in HudMark mark)
    {
        for (int corner = 0; corner < 4; corner++)
        {
            // One bit per corner: Corners = 5 (binary 0101) draws corners 0 and 2.
            if ((mark.Corners & (1 << corner)) == 0)
            {
                continue;
            }
            (Vector2 a, Vector2 point, Vector2 b) = mark.CornerStrokes(corner);
            Stroke(a, point, mark.Thickness, mark.Color);
            Stroke(point, b, mark.Thickness, mark.Color);
        }
    }

    private static void DrawArrow(in HudMark mark)
    {
        (Vector2 tip, Vector2 left, Vector2 right) = mark.ArrowPoints();
        // The shade is the same triangle moved 1.5 pixels along Angle (radians), so dark shows
        // only past the edges facing that way.
        Vector2 outward = new Vector2(MathF.Cos(mark.Angle), MathF.Sin(mark.Angle)) * 1.5f;
        Triangle(tip + outward, left + outward, right + outward, MarkShade);
        Triangle(tip, left, right, mark.Color);
    }

    private static void DrawDiamond(in HudMark mark)
    {
        Vector2 half = mark.Size * 0.5f;
        Vector2 top = mark.Centre - new Vector2(0f, half.Y);
        Vector2 right = mark.Centre + new Vector2(half.X, 0f);
        Vector2 bottom = mark.Centre + new Vector2(0f, half.Y);
        Vector2 left = mark.Centre - new Vector2(half.X, 0f);
        Stroke(top, right, mark.Thickness, mark.Color);
        Stroke(right, bottom, mark.Thickness, mark.Color);
        Stroke(bottom, left, mark.Thickness, mark.Color);
        Stroke(left, top, mark.Thickness, mark.Color);
    }

    private static void DrawCross(in HudMark mark)
    {
        // Each arm starts away from the centre, leaving it open: Size.X = 20 gives arms from 4.4
        // to 10 pixels out.
        float inner = mark.Size.X * 0.22f;
        float outer = mark.Size.X * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            // The angles are 45, 135, 225 and 315 degrees, so the arms lie on the diagonals.
            float angle = MathF.PI * (0.25f + 0.5f * i);
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Stroke(mark.Centre + along * inner, mark.Centre + along * outer, mark.Thickness, mark.Color);
        }
    }

    private static void DrawArc(in HudMark mark)
    {
        // Size.X is the outer radius here, not the full width as for a diamond; Thickness grows
        // inwards from it.
        float radius = mark.Size.X;
        // DrawRing wants degrees: an Angle of π/2 becomes 90, and the arc runs from 68 to 112,
        // below the centre since y grows downwards.
        float middle = mark.Angle * Spatial.RadToDeg;
        const float halfSpan = 22f;
        Raylib.DrawRing(mark.Centre, radius - mark.Thickness, radius, middle - halfSpan, middle + halfSpan, 24, SceneRenderer.ToColor(mark.Color));
    }

    /// <summary>A line with a faint dark edge under it, so it reads on bright scenery too.</summary>
    private static void Stroke(Vector2 from, Vector2 to, float thickness, Rgba color)
    {
        // Two extra pixels of thickness show one dark pixel on either side. Multiplying the alphas
        // lets the edge fade with the mark: at alpha 0.5 it is 0.275.
        Raylib.DrawLineEx(from, to, thickness + 2f, SceneRenderer.ToColor(MarkShade.WithAlpha(MarkShade.A * color.A)));
        Raylib.DrawLineEx(from, to, thickness, SceneRenderer.ToColor(color));
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        // Raylib fills only counter-clockwise triangles as seen on screen.
        float turn = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y downwards a positive turn is clockwise: (0,0), (10,0), (0,10) gives 100, so two
        // corners are swapped.
        if (turn > 0f)
        {
            (b, c) = (c, b);
        }
        Raylib.DrawTriangle(a, b, c, SceneRenderer.ToColor(color));
    }
}
