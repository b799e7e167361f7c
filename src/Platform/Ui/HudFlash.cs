using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Makes the widget on its object flash: <see cref="Flash"/> turns it to <see cref="flashColor"/>, and it eases
/// back to its own colour over <see cref="seconds"/> of real time, so a hit reads even while the game is frozen.
/// </summary>
public sealed class HudFlash : Component
{
    public Rgba flashColor = new(1f, 0.35f, 0.3f, 1f);

    /// <summary>Seconds of real time the flash takes to fade.</summary>
    public float seconds = 0.35f;

    private HudWidget? _widget;
    private Rgba _rest;
    private float _left;

    /// <summary>Starts a flash; a flash during a flash starts again from full.</summary>
    public void Flash()
    {
        _widget ??= Get<HudWidget>();
        if (_widget is null)
        {
            return;
        }
        if (_left <= 0f)
        {
            _rest = _widget.color;
        }
        _left = MathF.Max(seconds, 1e-3f);
        _widget.color = flashColor;
    }

    protected internal override void OnFrame()
    {
        if (_left <= 0f || _widget is null)
        {
            return;
        }
        _left -= Engine.Clock.UnscaledDeltaTime;
        _widget.color = _left <= 0f ? _rest : Rgba.Lerp(_rest, flashColor, _left / MathF.Max(seconds, 1e-3f));
    }
}
