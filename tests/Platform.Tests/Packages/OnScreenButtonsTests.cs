/*
 * Checks that OnScreenButtons reports a named button as held from either a HUD button under the
 * pointer or the device's own button. The constructor builds a small HUD with one button named
 * Fire3 and runs a frame before any input is given. Tests then change the engine's input and run
 * another frame, because the answers are read after a frame has taken the input in.
 */
using System.Numerics;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Packages.OnScreenControls;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class OnScreenButtonsTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { AssetsFolder = NoAssets.Folder });
    private readonly OnScreenButtons _buttons;

    public OnScreenButtonsTests()
    {
        _engine.Scenes.CreateEmpty("T");
        SceneObject hud = _engine.Scenes.CreateObject("HUD");
        hud.Attach<HudCanvas>();
        SceneObject fire = _engine.Scenes.CreateObject("FireButton", hud.Transform);
        var rect = fire.Attach<HudRect>();
        // With anchors and pivot all at zero, the button covers 0 to 100 on both axes from the
        // canvas's zero corner, so the pointer at (40, 40) falls inside it.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.size = new Vector2(100f, 100f);
        fire.Attach<HudButton>().inputButton = "Fire3";
        _buttons = OnScreenButtons.Of(_engine);
        _engine.RunFrame(0.02f);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void An_on_screen_button_holds_its_name_while_the_pointer_holds_it()
    {
        Pointer(held: true);
        Assert.True(_buttons.IsHeld("Fire3"));
        Assert.False(_buttons.IsHeld("Fire2"));

        Pointer(held: false);
        Assert.False(_buttons.IsHeld("Fire3"));
    }

    [Fact]
    public void The_device_button_of_the_same_name_counts_too()
    {
        _engine.Input.SetButton("Fire2", true);
        _engine.RunFrame(0.02f);

        Assert.True(_buttons.IsHeld("Fire2"));
        // The HUD has no Fire2 button, so this tells the two sources apart: IsHeld accepts the
        // device, while IsPressedOnScreen does not.
        Assert.False(_buttons.IsPressedOnScreen("Fire2"));
    }

    /// <summary>
    /// The position stays the same for press and release, so the mouse button alone decides the
    /// outcome.
    /// </summary>
    private void Pointer(bool held)
    {
        _engine.Input.PointerPosition = new Vector2(40f, 40f);
        _engine.Input.SetMouseButton(MouseButton.Left, held);
        _engine.RunFrame(0.02f);
    }
}
