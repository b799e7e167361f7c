using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tiltstrike.Platform.Physics.Internal;

/// <summary>
/// The warm-up's throw-away bodies, kept for our bodies to take. A body's own set of contacts and list of
/// connections start empty and grow at its first touch, inside the library's step, which in play is a frame
/// that allocates; the warm-up's bodies have touched, so theirs have room. A spare waits static and without
/// shapes, which the step passes over, and is handed out as a new body would come: dynamic and awake, with a
/// new body's settings. Once they are used up, new bodies are made as before.
/// </summary>
internal sealed class SpareBodies
{
    private readonly Stack<JBody> _spares = new();
    private FreshBodySettings _fresh;

    /// <summary>Keeps <paramref name="bodies"/>, which must already be shapeless and settled by a step.</summary>
    public void Keep(JBody[] bodies, FreshBodySettings fresh)
    {
        _fresh = fresh;
        // Taken from the top: the first body made is the first handed out.
        for (int i = bodies.Length - 1; i >= 0; i--)
        {
            bodies[i].MotionType = MotionType.Static;
            _spares.Push(bodies[i]);
        }
    }

    /// <summary>A spare made as new, or null when none is left.</summary>
    public JBody? Take()
    {
        if (!_spares.TryPop(out JBody? body))
        {
            return null;
        }
        body.MotionType = MotionType.Dynamic;
        _fresh.ApplyTo(body);
        body.SetActivationState(true);
        return body;
    }
}
