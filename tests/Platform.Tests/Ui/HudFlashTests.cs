/*
 * Checks that a flash paints a widget at once and fades back to its resting colour by real time.
 */
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Tests.Support;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Tests.Ui;

public class HudFlashTests
{
    [Fact]
    public void A_flash_turns_the_widget_to_its_colour_and_fades_back_on_real_time()
    {
        using var world = TestWorld.Create();
        var bar = world.Make("Healthbar").Attach<HudImage>();
        bar.color = new Rgba(0f, 0f, 1f, 1f);
        var flash = bar.Object.Attach<HudFlash>();
        flash.flashColor = new Rgba(1f, 0f, 0f, 1f);
        flash.seconds = 0.5f;
        world.Step();

        flash.Flash();
        Assert.Equal(flash.flashColor, bar.color);

        // With game time stopped, 0.25 of the 0.5 seconds still brings red to about one half.
        world.Engine.Clock.TimeScale = 0f;
        world.RunFor(0.25f);
        Assert.True(bar.color.R is > 0.3f and < 0.7f, bar.color.ToString());

        // Flashing again mid-fade must still end on the first blue.
        flash.Flash();
        world.RunFor(0.6f);
        Assert.Equal(new Rgba(0f, 0f, 1f, 1f), bar.color);
    }
}
