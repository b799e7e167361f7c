using System.Globalization;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// The respawn countdown on the game-over panel. The scene authors it disabled; the rewarded continue enables
/// it. From then on it counts down on real time, so it runs while the game is frozen, and after five seconds
/// revives the ship and removes the game-over panel.
/// </summary>
public sealed class Wait : Component
{
    private const float CountdownSeconds = 5f;

    /// <summary>The countdown value; each tick lowers it by 1 and shows it.</summary>
    internal float time = CountdownSeconds;

    private bool _scheduled;

    /// <summary>The countdown as the panel's text shows it: <see cref="time"/> rounded, in decimal.</summary>
    public string Shown { get; private set; } = "";

    /// <summary>Each countdown tick: one less, shown at once.</summary>
    public void dT()
    {
        time -= 1f;
        Shown = ((int)MathF.Round(time)).ToString(CultureInfo.InvariantCulture);
        if (Get<HudText>() is { } text)
        {
            text.text = Shown;
        }
    }

    /// <summary>
    /// End of the countdown: the ship revives itself on the message "Respawn" (half armour after a loss to
    /// damage, a minute more after a loss to the clock, and its controller enabled again), the game runs
    /// again (unless the player paused meanwhile) and the game-over panel goes, so the continue is offered
    /// once per level.
    /// </summary>
    public void Respawn()
    {
        if (Engine.Scenes.FindWithTag(SceneContract.PlayerTag) is { } ship)
        {
            ship.Send(SceneContract.Respawn, requireReceiver: false);
        }
        else
        {
            Engine.Log.Warning($"Wait: no object tagged \"{SceneContract.PlayerTag}\" to revive");
        }
        // Paused during the countdown, the game stays frozen behind the pause panel: RESUME lets it go on.
        bool paused = Engine.Scenes.Find(SceneContract.Overlay)?.Get<uihandle>() is { IsPaused: true };
        Engine.Clock.TimeScale = paused ? 0f : 1f;
        Engine.Scenes.Find(FlowNames.GameOverPanel)?.Remove();
    }

    protected override void OnEnabled()
    {
        if (_scheduled)
        {
            return;
        }
        _scheduled = true;
        Invoker invoker = Invoker.Of(Engine);
        invoker.Schedule(Respawn, CountdownSeconds);
        for (int second = 0; second < CountdownSeconds; second++)
        {
            invoker.Schedule(dT, second);
        }
    }
}
