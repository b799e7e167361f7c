namespace Tiltstrike.Platform.Desktop.Rendering;

/// <summary>
/// Textures the game draws itself, as white shapes in an alpha channel (tinted when drawn) or as grey
/// detail maps. Every pixel's cover comes from the distance to the shape, so edges are smooth.
/// </summary>
internal static class PatternImages
{
    public const string Reticle = "reticle";
    public const string Ring = "ring";
    public const string Circle = "circle";
    public const string Glow = "glow";
    public const string Panels = "panels";

    public static IReadOnlyList<string> Names { get; } = [Reticle, Ring, Circle, Glow, Panels];

    /// <summary>RGBA bytes of the named pattern and its size, or null for an unknown name.</summary>
    public static (byte[] Pixels, int Width, int Height)? Make(string name) => name switch
    {
        Reticle => Alpha(128, 128, Reticles),
        Ring => Alpha(128, 128, (x, y) => Stroke(MathF.Abs(Radius(x, y) - 56f), 3f)),
        Circle => Alpha(128, 128, (x, y) => Stroke(MathF.Max(0f, Radius(x, y) - 60f), 0f)),
        Glow => Alpha(128, 128, (x, y) => MathF.Pow(MathF.Max(0f, 1f - Radius(x, y) / 64f), 2.2f)),
        Panels => PanelMap(256),
        _ => null,
    };

    private static float Radius(float x, float y) => MathF.Sqrt((x - 64f) * (x - 64f) + (y - 64f) * (y - 64f));

    /// <summary>Cover of a line of width <paramref name="width"/> at <paramref name="distance"/> from its middle.</summary>
    private static float Stroke(float distance, float width) => Math.Clamp(width * 0.5f + 0.5f - distance, 0f, 1f);

    /// <summary>A broken ring with four ticks pointing in, and a dot in the middle.</summary>
    private static float Reticles(float x, float y)
    {
        float dx = x - 64f;
        float dy = y - 64f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float angle = MathF.Atan2(dy, dx);
        // Gaps at the diagonals break the ring into four arcs.
        float gap = MathF.Abs(MathF.Sin(2f * angle));
        float ring = gap > 0.38f ? 0f : Stroke(MathF.Abs(r - 50f), 3.5f);
        float ticks = 0f;
        bool onAxis = MathF.Abs(dx) < 3f || MathF.Abs(dy) < 3f;
        if (onAxis && r > 30f && r < 60f)
        {
            ticks = Stroke(MathF.Min(MathF.Abs(dx), MathF.Abs(dy)), 3f);
        }
        float dot = Stroke(MathF.Max(0f, r - 3f), 0f);
        return MathF.Max(ring, MathF.Max(ticks, dot));
    }

    private static (byte[], int, int) Alpha(int width, int height, Func<float, float, float> cover)
    {
        byte[] pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(Math.Clamp(cover(x + 0.5f, y + 0.5f), 0f, 1f) * 255f);
            }
        }
        return (pixels, width, height);
    }

    /// <summary>Light hull plating with dark seams and a few darker plates, tiling seamlessly.</summary>
    private static (byte[], int, int) PanelMap(int size)
    {
        byte[] pixels = new byte[size * size * 4];
        var random = new Random(5);
        const int cells = 4;
        float[] shade = new float[cells * cells * 4];
        for (int i = 0; i < shade.Length; i++)
        {
            shade[i] = 0.86f + 0.14f * random.NextSingle();
        }
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Plates are cells, some split in two so the seams do not line up on a grid.
                int cx = x / cell;
                int cy = y / cell;
                bool split = (cx + cy * 3) % 3 == 0;
                int half = split && x % cell >= cell / 2 ? 1 : 0;
                float value = shade[(cy * cells + cx) * 2 + half];
                int sx = x % cell;
                int sy = y % cell;
                int seam = Math.Min(Math.Min(sx, cell - 1 - sx), Math.Min(sy, cell - 1 - sy));
                if (split)
                {
                    seam = Math.Min(seam, Math.Abs(sx - cell / 2));
                }
                if (seam < 2)
                {
                    value *= 0.55f + 0.15f * seam;
                }
                byte v = (byte)(Math.Clamp(value, 0f, 1f) * 255f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return (pixels, size, size);
    }
}
