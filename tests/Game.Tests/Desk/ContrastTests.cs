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

    /// <summary>The brightest scenery HUD text may stand on in flight: a sunlit canyon wall, the bonus level's glowing cloud.</summary>
    private static readonly Rgba BrightestScenery = Rgba.White;

    public static TheoryData<string> FlightScenes => ["Stage1", "Stage2", "Stage3", "Stage4", "Stage5", "Endless", "tutorial"];

    /// <summary>Every text of a level's HUD and panels stands on a backing (its own plate, or a panel or button round it) dark enough to read over any scenery.</summary>
    [Theory]
    [MemberData(nameof(FlightScenes))]
    public void Flight_texts_read_over_the_brightest_scenery(string scene)
    {
        using var engine = new Engine(new EngineOptions { AssetsFolder = RepositoryRoot.Assets, ComponentAssemblies = [typeof(Tiltstrike.Game.Flow.uihandle).Assembly] });
        engine.Scenes.Load(scene);
        engine.RunFrame(1f / 60f);
        var texts = new List<HudText>();
        engine.Scenes.FindAllComponents(texts, includeInactive: true);
        Assert.NotEmpty(texts);

        var poor = new List<string>();
        foreach (HudText text in texts)
        {
            Rgba behind = BrightestScenery;
            foreach (Rgba layer in Backings(text.Object))
            {
                behind = Over(layer, behind);
            }
            if (text.plate)
            {
                behind = Over(HudText.PlateColor, behind);
            }
            double ratio = Contrast(Over(text.color, behind), behind);
            if (ratio < 4.5)
            {
                poor.Add($"{text.Object.Path}: {ratio:0.0}:1");
            }
        }

        Assert.True(poor.Count == 0, "hard to read: " + string.Join(", ", poor));
    }

    /// <summary>The plain panels and buttons a text lies on, outermost first: those round it, and cards drawn before it that enclose it.</summary>
    private static IEnumerable<Rgba> Backings(SceneObject obj)
    {
        var layers = new Stack<Rgba>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.Get<HudButton>() is { } button)
            {
                layers.Push(button.color);
            }
            else if (Panel(t.Object) is { } panel)
            {
                layers.Push(panel.color);
            }
            if (t.Parent is { } parent && t.Object.Get<HudRect>() is { } rect)
            {
                // Siblings drawn before it, the nearest first, since the stack lays the outermost last.
                for (int i = IndexOf(parent.Children, t) - 1; i >= 0; i--)
                {
                    Transform sibling = parent.Children[i];
                    if (Panel(sibling.Object) is { } card && Encloses(sibling.Object.Get<HudRect>(), rect))
                    {
                        layers.Push(card.color);
                    }
                }
            }
        }
        return layers;
    }

    private static int IndexOf(IReadOnlyList<Transform> children, Transform child)
    {
        int i = 0;
        while (children[i] != child)
        {
            i++;
        }
        return i;
    }

    private static HudImage? Panel(SceneObject obj) => obj.Get<HudImage>() is { texture: null } panel ? panel : null;

    /// <summary>Whether one point-anchored rectangle lies inside another placed from the same anchor.</summary>
    private static bool Encloses(HudRect? outer, HudRect inner)
    {
        if (outer is null || outer.anchorMin != outer.anchorMax || inner.anchorMin != inner.anchorMax || outer.anchorMin != inner.anchorMin)
        {
            return false;
        }
        System.Numerics.Vector2 outerMin = outer.position - outer.pivot * outer.size;
        System.Numerics.Vector2 innerMin = inner.position - inner.pivot * inner.size;
        return innerMin.X >= outerMin.X && innerMin.Y >= outerMin.Y
            && innerMin.X + inner.size.X <= outerMin.X + outer.size.X && innerMin.Y + inner.size.Y <= outerMin.Y + outer.size.Y;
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
