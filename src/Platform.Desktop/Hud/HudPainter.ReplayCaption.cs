using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

// While a recording plays, a strip under the clock says so, and which keys steer the playback.
internal sealed partial class HudPainter
{
    private static readonly Rgba s_captionBack = new(0.02f, 0.06f, 0.12f, 0.7f);
    private static readonly Rgba s_captionInk = new(0.55f, 0.9f, 1f, 1f);

    public void DrawReplayCaption(Engine engine, int width)
    {
        if (engine.Replays.Playing is not { Started: true } playback)
        {
            return;
        }
        string caption = ReplayCaption(playback.Paused, playback.Speed);
        float size = 18f;
        float boxWidth = MeasureText(caption, size, bold: false) + 2f * size;
        // Below the clock and the compass strip.
        var box = new HudBox((width - boxWidth) * 0.5f, 124f, boxWidth, size * 1.8f);
        Raylib.DrawRectangleRec(new Rectangle(box.X, box.Y, box.Width, box.Height), SceneRenderer.ToColor(s_captionBack));
        DrawText(caption, box, size, bold: false, HudAlign.Centre, s_captionInk, shadow: false, letterSpacing: 0f);
    }

    // The caption changes only when the viewer pauses or changes speed, so it is made then, not every frame.
    private (bool Paused, int Speed, string Text)? _caption;

    private string ReplayCaption(bool paused, int speed)
    {
        if (_caption is not { } made || made.Paused != paused || made.Speed != speed)
        {
            string state = paused ? "PAUSED" : speed > 1 ? $"{speed}x" : "PLAYING";
            made = (paused, speed, $"REPLAY  {state}   SPACE pause   1 2 4 speed   ESC leave");
            _caption = made;
        }
        return made.Text;
    }
}
