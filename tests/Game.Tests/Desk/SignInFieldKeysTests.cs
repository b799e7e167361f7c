using Tiltstrike.Game.Flow;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>The sign-in card's fields at a keyboard: Tab carries the typing from field to field, Escape lets go of a field before it leaves the screen.</summary>
public sealed class SignInFieldKeysTests : IDisposable
{
    private readonly Support.Desk _desk = new();

    public void Dispose() => _desk.Dispose();

    private HudInputField Field(string name) => _desk.Engine.Scenes.Find(name)!.Get<HudInputField>()!;

    private void Type(string text)
    {
        _desk.Devices.TypedText = text;
        _desk.Run(Support.Desk.Frame);
        _desk.Devices.TypedText = "";
    }

    private void StartTypingInName()
    {
        // The title's guard, which the back key takes from the campaign screen to the title.
        Netest.Ensure(_desk.Engine);
        _desk.Open(SceneContract.CampaignScreen);
        while (_desk.Focus != "Name")
        {
            _desk.Key(Key.Tab);
        }
        _desk.Key(Key.Enter);
        Assert.Same(Field("Name"), _desk.Hud.Focused);
    }

    [Fact]
    public void Tab_carries_the_typing_to_the_password_and_on_to_the_sign_in_button()
    {
        StartTypingInName();
        Type("Ace");
        _desk.Key(Key.Tab);
        Type("pw");

        Assert.Equal(("Ace", "pw"), (Field("Name").text, Field("Password").text));
        Assert.Equal("Password", _desk.Focus);

        // The card's button comes next, not whatever lies level with the field.
        _desk.Key(Key.Tab);
        Assert.Equal("SignInButton", _desk.Focus);
        Assert.Null(_desk.Hud.Focused);
        Type("x");
        Assert.Equal("pw", Field("Password").text);
    }

    [Fact]
    public void Escape_lets_go_of_the_field_and_only_a_second_one_leaves_the_campaign_screen()
    {
        StartTypingInName();

        _desk.Key(Key.Escape);
        Assert.Equal(SceneContract.CampaignScreen, _desk.Scene);
        Assert.Null(_desk.Hud.Focused);
        Assert.Equal("Name", _desk.Focus);

        _desk.Key(Key.Escape);
        Assert.Equal("Title", _desk.Scene);
    }

    [Fact]
    public void An_arrow_that_moves_the_outline_off_the_field_stops_the_typing_there()
    {
        StartTypingInName();

        _desk.Key(Key.Down);
        Type("x");

        Assert.NotEqual("Name", _desk.Focus);
        Assert.Null(_desk.Hud.Focused);
        Assert.Equal("", Field("Name").text);
    }
}
