using System.Numerics;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// The connectivity guard: lives from the title scene to the end of the application, freezes the game behind
/// its offline panel whenever the connection is lost, and gives the back key its meaning on the title
/// (quit) and the campaign screen (back to the title).
/// </summary>
public sealed class Netest : Component
{
    /// <summary>The offline panel, a child of the guard's object; hidden while online.</summary>
    public SceneObject? _child;

    /// <summary>Under the retry button: says that a retry found no connection yet, so the press is seen to count.</summary>
    public HudText? retryNote;

    /// <summary>
    /// A guard for a session that did not come through the title (a recording played back from its own
    /// scene), so the offline panel freezes the playback where it froze the run; none is made while one watches.
    /// </summary>
    public static void Ensure(Platform.Engine engine)
    {
        if (engine.GetService<Netest>() is { Object.IsRemoved: false })
        {
            return;
        }
        engine.Scenes.Spawn(FlowNames.GuardTemplate, Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnCreated()
    {
        // The title scene brings a guard each time it loads; the first one keeps watching and later ones go.
        if (Engine.GetService<Netest>() is { } existing && existing != this && !existing.Object.IsRemoved)
        {
            Object.Remove();
            return;
        }
        Engine.SetService(this);
        Object.KeepAcrossLoads();
        if (_child is not null)
        {
            _child.Active = false;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (Engine.IsOnline || _child is null || _child.Active)
        {
            return;
        }
        Engine.Clock.TimeScale = 0f;
        _child.Active = true;
        SetNote("");
    }

    /// <summary>Button: the retry of the offline panel; releases the game only once the connection is back.</summary>
    public void Refresh()
    {
        if (!Engine.IsOnline)
        {
            SetNote(FlowNames.StillOffline);
            return;
        }
        Engine.Clock.TimeScale = 1f;
        if (_child is not null)
        {
            _child.Active = false;
        }
    }

    protected override void OnFrame()
    {
        if (!Engine.Input.BackPressed)
        {
            return;
        }
        switch (Engine.Scenes.Active?.BuildIndex)
        {
            case 1:
                Engine.Scenes.Load(0);
                break;
            case 0:
                Engine.Quit();
                break;
        }
    }

    private void SetNote(string text)
    {
        if (retryNote is not null)
        {
            retryNote.text = text;
        }
    }
}
