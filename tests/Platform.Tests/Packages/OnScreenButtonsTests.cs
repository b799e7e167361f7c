using Tiltstrike.Platform.Packages.OnScreenControls;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class OnScreenButtonsTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { AssetsFolder = Path.Combine(Path.GetTempPath(), "tiltstrike-no-assets") });
    private readonly VirtualButton _fire;
    private readonly OnScreenButtons _buttons;

    public OnScreenButtonsTests()
    {
        _engine.Scenes.CreateEmpty("T");
        _fire = _engine.Scenes.CreateObject("Fire").Attach<VirtualButton>();
        _fire.button = "Fire3";
        _buttons = OnScreenButtons.Of(_engine);
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_button_is_held_while_any_pointer_presses_it()
    {
        _fire.Press(0);
        _fire.Press(7);
        _fire.Release(0);
        Assert.True(_buttons.IsHeld("Fire3"));
        Assert.False(_buttons.IsHeld("Fire2"));

        _fire.Release(7);
        Assert.False(_buttons.IsHeld("Fire3"));
    }

    [Fact]
    public void The_device_button_of_the_same_name_counts_too()
    {
        _engine.Input.SetButton("Fire2", true);
        _engine.RunFrame(0.02f);

        Assert.True(_buttons.IsHeld("Fire2"));
        Assert.False(_buttons.IsPressedOnScreen("Fire2"));
    }

    [Fact]
    public void A_button_hidden_under_a_finger_lets_go_and_stays_released_when_shown_again()
    {
        _fire.Press(1);

        _fire.Object.Active = false;
        Assert.False(_buttons.IsHeld("Fire3"));
        _fire.Press(2);
        _fire.Object.Active = true;

        Assert.False(_buttons.IsHeld("Fire3"));
        _fire.Press(3);
        Assert.True(_buttons.IsHeld("Fire3"));
    }
}
