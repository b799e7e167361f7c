namespace Tiltstrike.Platform;

/// <summary>What a window gives the frame loop: input at the start of the frame and drawing near its end.</summary>
public interface IFrameBackend
{
    /// <summary>Fills <see cref="Engine.Input"/> from the devices.</summary>
    void PollInput(Engine engine);

    /// <summary>Draws the live scene and its HUD.</summary>
    void Draw(Engine engine);
}
