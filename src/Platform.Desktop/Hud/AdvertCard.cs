using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tiltstrike.Platform.Desktop.Rendering;
using Tiltstrike.Platform.Input;
using Tiltstrike.Platform.Maths;
using Tiltstrike.Platform.Packages.Ads;
using Tiltstrike.Platform.Rendering;
using Tiltstrike.Platform.Ui;
using Camera = Tiltstrike.Platform.Rendering.Camera;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// The house advert, full screen, in the game's own look: one of the hangar's ships turning, a line of text,
/// the seconds left, and a skip control once skipping is allowed. It takes the keyboard, mouse and pad while
/// it plays; the game underneath hears nothing.
/// </summary>
internal sealed class AdvertCard
{
    private const float DegreesPerSecond = 40f;
    private const float ReferenceHeight = 720f;

    private static readonly Rgba s_edge = new(0.3f, 0.85f, 1f, 0.9f);
    private static readonly Rgba s_ink = new(0.9f, 0.97f, 1f, 1f);
    private static readonly Rgba s_dim = new(0.65f, 0.8f, 0.92f, 0.9f);

    private readonly HudPainter _text;
    private readonly SceneRenderer _renderer;
    private readonly Dictionary<string, IReadOnlyList<ModelPart>> _models = [];
    private readonly Camera _lens = new() { fieldOfView = 36f, near = 0.5f, far = 400f };
    private AdvertPlaying? _inputOf;
    private bool _wasOnSkip;
    private bool _wasKey;

    public AdvertCard(HudPainter text, SceneRenderer renderer)
    {
        _text = text;
        _renderer = renderer;
    }

    /// <summary>Where the skip control sits on a window of the given size.</summary>
    public static HudBox SkipRect(int width, int height)
    {
        float s = height / ReferenceHeight;
        return new HudBox(width - 250f * s, height - 110f * s, 200f * s, 56f * s);
    }

    /// <summary>
    /// Skips when the player asks and skipping is allowed: a press on the skip control, Enter, Space, Escape or
    /// the pad's A. Only presses that begin while the card is up count, not a button still held from before.
    /// </summary>
    public void TakeInput(Adverts adverts, AdvertPlaying playing, InputMapDevices devices, int width, int height)
    {
        bool onSkip = devices.IsMouseHeld(Tiltstrike.Platform.Input.MouseButton.Left) && SkipRect(width, height).Contains(devices.PointerPosition);
        bool key = devices.IsKeyHeld(Key.Enter) || devices.IsKeyHeld(Key.Space) || devices.IsKeyHeld(Key.Escape) || devices.IsPadHeld(PadButton.A);
        bool fresh = playing != _inputOf;
        bool pressed = !fresh && ((onSkip && !_wasOnSkip) || (key && !_wasKey));
        _inputOf = playing;
        _wasOnSkip = onSkip;
        _wasKey = key;
        if (pressed && playing.CanSkip)
        {
            adverts.Skip();
        }
    }

    public void Draw(Engine engine, AdvertPlaying playing, int width, int height)
    {
        float s = height / ReferenceHeight;
        Raylib.ClearBackground(new Color(3, 6, 16, 255));
        Raylib.DrawRectangleGradientV(0, 0, width, height, new Color(8, 14, 36, 255), new Color(26, 8, 40, 255));
        DrawStars(width, height, s);
        DrawShip(engine, playing, width, height);
        float inset = 22f * s;
        Raylib.DrawRectangleLinesEx(new Rectangle(inset, inset, width - 2f * inset, height - 2f * inset), MathF.Max(1f, 1.5f * s), SceneRenderer.ToColor(s_edge.WithAlpha(0.5f)));

        _text.DrawText("TILTSTRIKE", new HudBox(48f * s, 44f * s, 400f * s, 30f * s), 24f * s, true, HudAlign.Left, s_edge, true, 0.3f);
        _text.DrawText("ADVERT", new HudBox(48f * s, 76f * s, 400f * s, 20f * s), 15f * s, false, HudAlign.Left, s_dim, true, 0.2f);
        string seconds = ((int)MathF.Ceiling(playing.SecondsLeft)).ToString(CultureInfo.InvariantCulture);
        var clock = new Vector2(width - 84f * s, 78f * s);
        Raylib.DrawCircleV(clock, 30f * s, new Color(2, 6, 16, 200));
        Raylib.DrawRing(clock, 28f * s, 31f * s, -90f, -90f + 360f * Spatial.Clamp01(playing.SecondsLeft / MathF.Max(0.01f, playing.Length)), 48, SceneRenderer.ToColor(s_edge));
        _text.DrawText(seconds, new HudBox(clock.X - 30f * s, clock.Y - 30f * s, 60f * s, 60f * s), 26f * s, true, HudAlign.Centre, s_ink, false, 0f);

        string line = playing.House?.Line ?? "TILTSTRIKE  \u2014  NEW SHIPS WAIT IN THE HANGAR.";
        _text.DrawText(line, new HudBox(0f, height * 0.76f, width, 40f * s), 26f * s, true, HudAlign.Centre, s_ink, true, 0.06f);
        string reward = playing.Placement == "rewardedVideo" ? "Watch to the end for your reward" : "";
        _text.DrawText(reward, new HudBox(0f, height * 0.76f + 44f * s, width, 24f * s), 17f * s, false, HudAlign.Centre, s_dim, true, 0.04f);

        HudBox skip = SkipRect(width, height);
        if (playing.CanSkip)
        {
            Raylib.DrawRectangleRounded(new Rectangle(skip.X, skip.Y, skip.Width, skip.Height), 0.25f, 8, new Color(12, 32, 56, 235));
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(skip.X, skip.Y, skip.Width, skip.Height), 0.25f, 8, MathF.Max(1f, 2f * s), SceneRenderer.ToColor(s_edge));
            _text.DrawText("SKIP  >", skip, 22f * s, true, HudAlign.Centre, s_ink, false, 0.12f);
        }
        else
        {
            string wait = ((int)MathF.Ceiling(playing.SkipAfter - playing.Elapsed)).ToString(CultureInfo.InvariantCulture);
            _text.DrawText("Skip in " + wait, skip, 17f * s, false, HudAlign.Centre, s_dim, true, 0.04f);
        }
        float progress = Spatial.Clamp01(playing.Elapsed / MathF.Max(0.01f, playing.Length));
        Raylib.DrawRectangleRec(new Rectangle(inset, height - inset - 4f * s, (width - 2f * inset) * progress, 4f * s), SceneRenderer.ToColor(s_edge));
    }

    private void DrawShip(Engine engine, AdvertPlaying playing, int width, int height)
    {
        if (playing.House is not { Model.Length: > 0 } house || Parts(engine, house.Model) is not { Count: > 0 } parts)
        {
            return;
        }
        float yaw = playing.Elapsed * DegreesPerSecond * Spatial.DegToRad;
        Matrix4x4 world = Matrix4x4.CreateRotationY(yaw + 2.4f) * Matrix4x4.CreateRotationX(-0.12f);
        // Back far enough that the model's sphere fills most of the upper screen, whatever its size; a
        // little low, so the ship sits above the middle and clear of the text.
        float tanHalf = MathF.Tan(_lens.fieldOfView * 0.5f * Spatial.DegToRad);
        float distance = Radius(parts) / tanHalf * 1.25f;
        Quaternion look = Spatial.FromEuler(new Vector3(12f, 0f, 0f));
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, look);
        Vector3 up = Vector3.Transform(Vector3.UnitY, look);
        var eye = (-forward * distance - up * distance * tanHalf * 0.15f, look);
        _renderer.DrawModel(parts, world, engine.Scenery.Shaders, _lens, eye, width, height);
    }

    /// <summary>The radius round the model's root that holds every part (each part fits a unit cube).</summary>
    private static float Radius(IReadOnlyList<ModelPart> parts)
    {
        float radius = 1f;
        foreach (ModelPart part in parts)
        {
            Matrix4x4 m = part.Local;
            float extent = 0.87f * MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            radius = MathF.Max(radius, m.Translation.Length() + extent);
        }
        return radius;
    }

    private IReadOnlyList<ModelPart>? Parts(Engine engine, string template)
    {
        if (_models.TryGetValue(template, out IReadOnlyList<ModelPart>? known))
        {
            return known;
        }
        IReadOnlyList<ModelPart> parts = [];
        if (engine.Scenes.Templates.TryGet(template, out string? problem) is { } found)
        {
            parts = TemplateModel.Parts(engine, found);
        }
        else
        {
            engine.Log.Warning($"House advert: {problem}; the card shows no ship");
        }
        _models[template] = parts;
        return parts;
    }

    private static void DrawStars(int width, int height, float s)
    {
        // A fixed scatter: the same sky on every card.
        uint seed = 2166136261u;
        for (int i = 0; i < 220; i++)
        {
            seed = seed * 1664525u + 1013904223u;
            float x = (seed >> 8) % (uint)Math.Max(1, width);
            seed = seed * 1664525u + 1013904223u;
            float y = (seed >> 8) % (uint)Math.Max(1, height);
            byte light = (byte)(120 + (seed & 0x7F));
            Raylib.DrawCircleV(new Vector2(x, y), (0.6f + (seed & 3) * 0.35f) * s, new Color(light, light, (byte)255, (byte)200));
        }
    }
}
