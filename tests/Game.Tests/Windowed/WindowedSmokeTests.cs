/*
 * Runs the built game through GameProcess.Run and judges it by what it leaves behind: the exit
 * code, the JSON report on standard output and the screenshot, read back with PngPixels. One test
 * plays the Demo scene, one adds a scene of its own to a copy of the build, and one steers the
 * game with a script. Each has its own TempFolder for data and pictures, and prints the game's
 * errors before its first assertion so that a failing run shows them.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Tiltstrike.Game.Tests.Windowed;

/// <summary>The real executable in a real (or virtual) window: it starts, draws, writes its last frame and exits.</summary>
public class WindowedSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// Past this, Run kills the game's process tree and throws, so a hung game fails its test
    /// instead of stalling the suite.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [DisplayFact]
    public void The_demo_runs_for_three_seconds_and_its_last_frame_is_a_rich_picture()
    {
        using var work = new TempFolder("tiltstrike-smoke-");
        string shot = work.Combine("demo.png");

        (int exit, string stdout, string errors) = GameProcess.Run(GameProcess.BuildFolder(),
            ["--scene", "Demo", "--seconds", "3", "--screenshot", shot, "--report", "--data-dir", work.Path], Limit);
        output.WriteLine(errors);

        // Checked first, since the report and the picture mean something only after a run that
        // ended well.
        Assert.Equal(0, exit);
        using JsonDocument report = JsonDocument.Parse(stdout.Trim());
        JsonElement root = report.RootElement;
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        JsonElement render = root.GetProperty("render");
        // A low bound, as the number of frames drawn in three seconds depends on the machine.
        Assert.True(render.GetProperty("frames").GetInt32() > 10);
        Assert.True(render.GetProperty("meshes").GetInt32() > 100);
        Assert.True(render.GetProperty("particles").GetInt32() > 0);

        PngPixels picture = PngPixels.Read(shot);
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < picture.Rgba.Length; i += 4)
        {
            // Packs the pixel as 0xRRGGBB, so (255, 128, 0) becomes 0xFF8000; alpha is left out
            // and cannot make two colours of one.
            int colour = picture.Rgba[i] << 16 | picture.Rgba[i + 1] << 8 | picture.Rgba[i + 2];
            counts[colour] = counts.GetValueOrDefault(colour) + 1;
        }
        int pixels = picture.Width * picture.Height;
        output.WriteLine($"{picture.Width} x {picture.Height}, {counts.Count} distinct colours, the commonest on {counts.Values.Max() * 100 / pixels} % of the picture");
        Assert.True(counts.Count > 5000, $"only {counts.Count} distinct colours: the frame is blank or flat");
        // Catches what the count above lets through: many colours in one corner of an otherwise
        // empty frame.
        Assert.True(counts.Values.Max() < pixels / 2, "one colour covers half of the frame");
    }

    [DisplayFact]
    public void A_point_to_the_right_and_above_the_camera_axis_is_drawn_right_and_above()
    {
        using var work = new TempFolder("tiltstrike-axes-");
        string game = work.Combine("game");
        GameProcess.CopyFolder(GameProcess.BuildFolder(), game);
        // Both boxes sit 6 off the axis at depth 20, about 17 degrees, inside the 30 degrees
        // either side of a 60 degree view. Unlit pure colours on black let the pixel test below
        // tell them apart.
        File.WriteAllText(Path.Combine(game, "assets", "scenes", "Axes.json"), """
            {
              "format": 1,
              "name": "Axes",
              "objects": [
                { "name": "Camera", "components": { "Camera": { "fieldOfView": 60 } } },
                { "name": "Air", "components": { "Atmosphere": { "background": [0, 0, 0] } } },
                { "name": "Right", "position": [6, 0, 20], "scale": [3, 3, 3],
                  "components": { "MeshRenderer": { "mesh": "box", "material": { "color": [1, 0, 0], "shader": "unlit" } } } },
                { "name": "Up", "position": [0, 6, 20], "scale": [3, 3, 3],
                  "components": { "MeshRenderer": { "mesh": "box", "material": { "color": [0, 1, 0], "shader": "unlit" } } } }
              ]
            }
            """);
        string shot = work.Combine("axes.png");

        (int exit, _, string errors) = GameProcess.Run(game, ["--scene", "Axes", "--seconds", "0.5", "--screenshot", shot, "--data-dir", work.Path], Limit);
        output.WriteLine(errors);

        Assert.Equal(0, exit);
        PngPixels picture = PngPixels.Read(shot);
        var red = new List<(int X, int Y)>();
        var green = new List<(int X, int Y)>();
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                (byte r, byte g, byte b) = picture.At(x, y);
                // Blended edge pixels such as (128, 0, 0) land in neither list.
                if (r > 200 && g < 40 && b < 40)
                {
                    red.Add((x, y));
                }
                else if (g > 200 && r < 40 && b < 40)
                {
                    green.Add((x, y));
                }
            }
        }
        // Needed because Assert.All passes on an empty list, so a missing box would go unnoticed.
        Assert.NotEmpty(red);
        Assert.NotEmpty(green);
        Assert.All(red, p => Assert.True(p.X > picture.Width / 2, $"the +X box shows at x = {p.X}, left of the middle"));
        // Row 0 is the top of the picture, so above the middle means a smaller y.
        Assert.All(green, p => Assert.True(p.Y < picture.Height / 2, $"the +Y box shows at y = {p.Y}, below the middle"));
    }

    [DisplayFact]
    public void A_script_clicks_through_the_window_and_keeps_a_picture_of_where_it_got()
    {
        using var work = new TempFolder("tiltstrike-script-window-");
        string shot = work.Combine("hangar.png");
        string script = work.Combine("hangar.txt");
        File.WriteAllText(script, $"until Hangar\nclick Hangar\nwait 1\nshot {shot}\n");

        (int exit, string stdout, string errors) = GameProcess.Run(GameProcess.BuildFolder(),
            ["--scene", "@CampaignScreen", "--script", script, "--report", "--data-dir", work.Path], Limit);
        output.WriteLine(errors);

        Assert.Equal(0, exit);
        JsonElement root = JsonDocument.Parse(stdout.Trim()).RootElement;
        Assert.Equal("@CampaignScreen", root.GetProperty("scene").GetString());
        // The scene differs from the one the run started in, which shows that the click took
        // effect.
        Assert.Equal("@InventoryScreen", root.GetProperty("endScene").GetString());
        // One for each line of the script written above.
        Assert.Equal(4, root.GetProperty("script").GetProperty("done").GetInt32());
        PngPixels picture = PngPixels.Read(shot);
        Assert.Equal(root.GetProperty("render").GetProperty("width").GetInt32(), picture.Width);
    }
}
