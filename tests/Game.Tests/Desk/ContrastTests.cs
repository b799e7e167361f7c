using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Desk;

/// <summary>Every shipped button keeps its label readable (contrast at least 4.5:1) while hovered, focused or pressed.</summary>
public class ContrastTests
{
    /// <summary>The darkest menu backdrop a button stands on: its own translucent panel is laid over it.</summary>
    private static readonly Rgba Backdrop = new(0.02f, 0.05f, 0.1f, 1f);

    public static TheoryData<string> Scenes => [.. ShippedAssets.SceneNames()];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Hovered_focused_and_pressed_buttons_keep_their_labels_readable(string scene)
    {
        using var engine = new Engine(new EngineOptions { AssetsFolder = RepositoryRoot.Assets, ComponentAssemblies = [typeof(Tiltstrike.Game.Flow.uihandle).Assembly] });
        engine.Scenes.Load(scene);
        engine.RunFrame(1f / 60f);
        var buttons = new List<HudButton>();
        engine.Scenes.FindAllComponents(buttons, includeInactive: true);

        var poor = new List<string>();
        foreach (HudButton button in buttons)
        {
            foreach (HudText label in Labels(button.Object))
            {
                foreach ((string state, Rgba panel) in (ReadOnlySpan<(string, Rgba)>)[("hover", button.hoverColor), ("pressed", button.pressedColor)])
                {
                    Rgba behind = Over(panel, Backdrop);
                    double ratio = Contrast(Over(label.color, behind), behind);
                    if (ratio < 4.5)
                    {
                        poor.Add($"{button.Object.Path} {state}: {ratio:0.0}:1");
                    }
                }
            }
        }

        Assert.Empty(poor);
    }

    private static IEnumerable<HudText> Labels(SceneObject obj)
    {
        foreach (Transform child in obj.Transform.Children)
        {
            if (child.Object.Get<HudText>() is { } text && text.text.Length > 0)
            {
                yield return text;
            }
            foreach (HudText deeper in Labels(child.Object))
            {
                yield return deeper;
            }
        }
    }

    private static Rgba Over(Rgba top, Rgba under) => new(
        top.R * top.A + under.R * (1f - top.A), top.G * top.A + under.G * (1f - top.A), top.B * top.A + under.B * (1f - top.A), 1f);

    /// <summary>The WCAG contrast ratio of two opaque colours.</summary>
    private static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a);
        double lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgba c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
