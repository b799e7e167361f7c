/*
 * Runs the built game as a separate process with a prepared save and a script that buys a ship and
 * takes a screenshot while the advert shows. The test then checks the saved preferences in the
 * JSON report on standard output, and samples two regions of the screenshot for text and ship.
 * Regions are fractions of the picture size, so they do not depend on one resolution.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>The house advert in a real window: the hangar's unlock video is a card drawn by the game, and it unlocks.</summary>
public class AdvertCardTests(ITestOutputHelper output)
{
    /// <summary>
    /// Longer than the 60 seconds the game is told to run, leaving room for it to start and exit by
    /// itself.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(150);

    [DisplayFact]
    public void The_unlock_video_is_a_full_screen_card_with_its_ship_and_line_and_watching_it_unlocks_the_ship()
    {
        using var work = new TempFolder("tiltstrike-card-");
        File.WriteAllText(work.Combine("preferences.json"), """{ "format": 1, "values": { "lvl": { "int": 3 } } }""");
        string shot = work.Combine("card.png");
        string script = work.Combine("unlock.txt");
        // The shot comes 3 s after Buy, while the card is up; the further 10 s let the advert
        // finish before Select makes the ship active. The waits total 16.5 s.
        File.WriteAllText(script, $"until Right\nwait 3.5\nclick Right\nclick Buy\nwait 3\nshot {shot}\nwait 10\nclick Select\n");

        (int exit, string stdout, string errors) = GameProcess.Run(GameProcess.BuildFolder(),
            ["--scene", "@InventoryScreen", "--ads", "finish", "--seconds", "60", "--script", script, "--report", "--data-dir", work.Path], Limit);
        output.WriteLine(errors);

        Assert.Equal(0, exit);
        using JsonDocument report = JsonDocument.Parse(stdout.Trim());
        JsonElement prefs = report.RootElement.GetProperty("prefs");
        // Health 12, speed 155 and boost 310, the shipped hangar's figures for this ship, joined
        // by dots.
        Assert.Equal("12.155.310.", prefs.GetProperty("Vesper").GetString());
        Assert.Equal("Vesper", prefs.GetProperty("ActiveShip").GetString());

        PngPixels card = PngPixels.Read(shot);
        int w = card.Width;
        int h = card.Height;
        // The line of text: bright, nearly white letters across the band below the ship.
        int letters = Count(card, 0, (int)(h * 0.74f), w, (int)(h * 0.84f), (r, g, b) => r > 200 && g > 200 && b > 200);
        // The ship: lit hull colours in the middle, where the card's own background is a dark gradient.
        var hull = new HashSet<int>();
        // Count serves here only to visit the pixels: the test collects colours, returns false,
        // and the count is dropped. At 1280 by 720 the region is x 426 to 852 and y 144 to 503.
        Count(card, w / 3, h / 5, w * 2 / 3, h * 7 / 10, (r, g, b) =>
        {
            if (r + g + b > 180)
            {
                // Packs the three bytes into one number, so the set holds distinct colours; a flat
                // bright area adds just one.
                hull.Add(r << 16 | g << 8 | b);
            }
            return false;
        });
        output.WriteLine($"{letters} letter pixels, {hull.Count} hull colours");
        Assert.True(letters > 800, $"only {letters} bright pixels where the advert's line should be");
        Assert.True(hull.Count > 150, $"only {hull.Count} lit colours where the ship should turn");
    }

    /// <summary>
    /// The right and bottom edges are exclusive, so an empty region gives 0.
    /// </summary>
    private static int Count(PngPixels picture, int left, int top, int right, int bottom, Func<byte, byte, byte, bool> test)
    {
        int count = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                (byte r, byte g, byte b) = picture.At(x, y);
                count += test(r, g, b) ? 1 : 0;
            }
        }
        return count;
    }
}
