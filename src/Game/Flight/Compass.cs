using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Flight;

/// <summary>Slides the heading strip on the HUD with the ship's yaw: one texture width per full turn.</summary>
public sealed class Compass : Component
{
    /// <summary>Horizontal texture offset shown at heading 0, in texture widths.</summary>
    public float offset = 0.5f;

    /// <summary>The heading strip; its texture repeats sideways.</summary>
    public HudRawImage? compass;

    /// <summary>The ship, found by its tag when the compass is created.</summary>
    public Transform? player;

    protected override void OnCreated() => player = Engine.Scenes.FindWithTag(SceneContract.PlayerTag)?.Transform;

    protected override void OnFrame()
    {
        if (compass is null || player is null)
        {
            return;
        }
        float yaw = player.LocalEulerAngles.Y;
        compass.uv = new HudUv(offset + yaw / 360f, 0f, 1f, 1f);
    }
}
