using Tiltstrike.Platform.Scenes;

namespace Tiltstrike.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Runs one frame: input, main-thread work, fixed physics steps, start hooks, the per-frame pass,
    /// routines and timed calls, the late pass, drawing, then removals and a requested scene load.
    /// </summary>
    /// <param name="unscaledDeltaSeconds">Seconds of real time since the last frame.</param>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        Engine? outer = t_current;
        t_current = this;
        try
        {
            Clock.BeginFrame(Replays.FrameDelta(unscaledDeltaSeconds));
            Backend?.PollInput(this);
            Replays.AfterPoll();
            Input.BeginFrame(Clock.UnscaledDeltaTime);
            DrainMainThread();
            // Menus see the input before the game does, so a press a menu acts on is not flown with too.
            _hudSystem?.Update();
            RunPhysicsSteps();
            Components.RunStarts();
            Components.RunFrame();
            Routines.Run();
            Components.RunLateFrame();
            Input.PointerLocked = Input.PointerCapture.ShouldCapture(Clock.TimeScale, Input.Piloted);
            if (!Replays.SkipDraw)
            {
                Backend?.Draw(this);
            }
            EndFrame();
        }
        finally
        {
            t_current = outer;
        }
    }

    private void DrainMainThread() => _mainThread.Drain(_mainThreadFailed);

    private void RunPhysicsSteps()
    {
        if (Clock.TimeScale <= 0f)
        {
            // Presses made while the game is frozen belong to the menus, not to the first step after the thaw.
            Input.EndStep();
        }
        int steps = 0;
        while (Clock.Accumulator >= Clock.FixedStep && steps < Clock.MaxStepsPerFrame)
        {
            if (Clock.EffectiveScale <= 0f)
            {
                // Frozen during this frame's steps (a panel went up): the rest of the backlog waits for the thaw.
                break;
            }
            Clock.Accumulator -= Clock.FixedStep;
            Clock.InPhysicsStep = true;
            Input.InStep = true;
            try
            {
                Components.RunPhysicsStep();
                Physics.Step(Clock.FixedStep);
                Physics.DeliverEvents();
            }
            finally
            {
                Clock.InPhysicsStep = false;
                Input.InStep = false;
                Input.EndStep();
            }
            Clock.Steps++;
            steps++;
            Poses.Capture(Clock.Steps);
            Replays.AfterStep();
        }
        if (Clock.Accumulator >= Clock.FixedStep)
        {
            // Too far behind: drop the backlog rather than spiral.
            Clock.Accumulator = 0;
        }
        Poses.SetAlpha(Clock.Accumulator, Clock.FixedStep);
    }

    private void EndFrame()
    {
        // A removal hook may remove more objects; keep going until none are left.
        while (_removals.Count > 0)
        {
            // Swap the lists rather than copy: removal hooks may queue more while a batch is handled.
            (_removals, _removalBatch) = (_removalBatch, _removals);
            foreach (SceneObject obj in _removalBatch)
            {
                RemoveNow(obj);
            }
            _removalBatch.Clear();
        }
        Components.EndFrame();
        Replays.EndFrame();
        Scenes.EndFrame();
        Preferences.SaveIfDue(Clock.RealTimePrecise);
    }

    /// <summary>Retires an object tree at once: hooks first, then it leaves the hierarchy and the scene.</summary>
    internal void RemoveNow(SceneObject obj)
    {
        if (obj.IsRemoved)
        {
            return;
        }
        RemovedCount++;
        HierarchyChanged();
        RetireRecursive(obj);
        MarkRemovedRecursive(obj);
        if (obj.Parent is not null)
        {
            obj.Transform.DetachFromParent();
        }
        else
        {
            Scenes.DetachRoot(obj);
        }
    }

    private void RetireRecursive(SceneObject obj)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Components.Retire(components[i]);
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RetireRecursive(children[i].Object);
        }
    }

    private void MarkRemovedRecursive(SceneObject obj)
    {
        if (obj.IsLive)
        {
            Scenes.Index.Remove(obj);
        }
        obj.MarkRemoved();
        if (obj.Pooled is { } tree && tree.MemberRemoved(Clock.Frame))
        {
            Scenes.Pool.Return(tree);
        }
        IReadOnlyList<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkRemovedRecursive(children[i].Object);
        }
    }
}
