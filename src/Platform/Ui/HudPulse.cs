using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// A slow breathing glow on the widget of its object: its colour eases towards <see cref="glowColor"/> and back
/// every <see cref="period"/> seconds of real time, to draw the eye to a control that is ready. Switching the
/// component off puts the widget's own colour back.
/// </summary>
public sealed class HudPulse : Component
{
    public Rgba glowColor = new(0.25f, 0.75f, 0.95f, 0.95f);

    /// <summary>Seconds of real time for one breath, out and back.</summary>
    public float period = 1.6f;

    private HudWidget? _widget;
    private Rgba _rest;
    private float _phase;

    protected internal override void OnEnabled()
    {
        _widget ??= Get<HudWidget>();
        if (_widget is not null)
        {
            _rest = _widget.color;
        }
        _phase = 0f;
    }

    protected internal override void OnDisabled()
    {
        if (_widget is not null)
        {
            _widget.color = _rest;
        }
    }

    protected internal override void OnFrame()
    {
        if (_widget is null)
        {
            return;
        }
        float length = MathF.Max(period, 0.05f);
        _phase = (_phase + Engine.Clock.UnscaledDeltaTime) % length;
        float t = 0.5f - 0.5f * MathF.Cos(_phase / length * MathF.Tau);
        _widget.color = Rgba.Lerp(_rest, glowColor, t);
    }
}
