using System.Numerics;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>Keeping the marks off the HUD's own furniture: its buttons and the strips named in <see cref="keepClearOf"/>.</summary>
public sealed partial class TargetMarkers
{
    private readonly List<HudBox> _furniture = [];

    /// <summary>The screen boxes of every button shown on this canvas and of each strip to keep clear, grown by the gap.</summary>
    private void FindFurniture(float scale)
    {
        _furniture.Clear();
        float gap = keepClearGap * scale;
        if (marks?.Canvas is { } canvas)
        {
            IReadOnlyList<HudWidget> widgets = canvas.Widgets;
            for (int i = 0; i < widgets.Count; i++)
            {
                if (widgets[i] is HudButton button && button.IsActiveAndEnabled)
                {
                    AddFurniture(button.ScreenRect, gap);
                }
            }
        }
        for (int i = 0; i < keepClearOf.Count; i++)
        {
            // A message line counts only while it says something.
            if (keepClearOf[i]?.Get<HudWidget>() is { IsActiveAndEnabled: true } widget && widget is not HudText { text.Length: 0 })
            {
                AddFurniture(widget.ScreenRect, gap);
            }
        }
    }

    private void AddFurniture(HudBox box, float gap) =>
        _furniture.Add(new HudBox(box.X - gap, box.Y - gap, box.Width + gap * 2f, box.Height + gap * 2f));

    private bool OnFurniture(HudBox box)
    {
        for (int i = 0; i < _furniture.Count; i++)
        {
            if (box.Overlaps(_furniture[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Puts an edge arrow <paramref name="along"/> pixels out from the middle, or nearer where it or its distance
    /// would lie on a button or strip: pulled in along its own line, so it still points the same way.
    /// </summary>
    private void PlaceArrow(ref HudMark mark, Vector2 middle, Vector2 direction, float along, float scale)
    {
        float least = along * 0.5f;
        float step = 2f * scale;
        do
        {
            mark.Centre = middle + direction * along;
            if (mark.Label is { } label)
            {
                // The distance sits inside the arrow, toward the screen's middle.
                float width = LabelWidth(label, mark.LabelSize);
                Vector2 inward = mark.Centre - direction * (mark.Size.X * 0.8f + width * 0.6f + mark.LabelSize * 0.6f);
                mark.LabelAt = inward + new Vector2(width * 0.5f, -mark.LabelSize * 0.6f);
            }
            along -= step;
        }
        while (along > least && ArrowOnFurniture(mark));
    }

    private bool ArrowOnFurniture(in HudMark mark) =>
        OnFurniture(Box(mark.Centre, mark.Size * 0.6f)) || (mark.Label is { } label && OnFurniture(LabelBox(mark, label)));

    private static HudBox Box(Vector2 centre, Vector2 half) => new(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);
}
