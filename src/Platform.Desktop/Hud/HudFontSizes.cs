using System.Numerics;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>The font sizes a scene's HUD texts will ask for, worked out as the HUD works them out.</summary>
internal static class HudFontSizes
{
    /// <summary>Pixel sizes and weights of the loaded scene's active texts on a screen of <paramref name="screen"/> pixels.</summary>
    public static IEnumerable<(int Size, bool Bold)> InScene(Engine engine, Vector2 screen)
    {
        if (engine.Scenes.FindComponent<HudCanvas>() is not { } canvas)
        {
            return [];
        }
        float scale = canvas.ScaleFor(screen, engine.HudSystem.SizeFactor);
        var texts = new List<HudText>();
        engine.Scenes.FindAllComponents(texts);
        return texts.Where(t => t.text.Length > 0).Select(t => (Math.Max(6, (int)MathF.Round(t.fontSize * scale)), t.bold)).Distinct();
    }
}
