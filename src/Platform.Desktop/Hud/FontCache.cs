using Raylib_cs;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Desktop.Hud;

/// <summary>
/// HUD fonts rasterised at exactly the pixel sizes the HUD asks for, so text is sharp at every window
/// size: the system's sans-serif where one is found, else the game's own stroke font.
/// </summary>
internal sealed class FontCache
{
    private const int KeptFonts = 24;

    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = [];
    private readonly Dictionary<(int Size, bool Bold), Task<RasterisedFont?>> _early = [];
    private readonly List<(int Size, bool Bold)> _recent = [];
    private readonly string? _regularFile;
    private readonly string? _boldFile;
    private readonly int[] _codepoints;

    public FontCache(Log log)
    {
        _regularFile = FontFinder.Find(bold: false);
        _boldFile = FontFinder.Find(bold: true) ?? _regularFile;
        log.Info(_regularFile is null ? "HUD font: the built-in stroke font" : $"HUD font: {_regularFile}");
        _codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2014, 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193];
    }

    public bool UsesSystemFont => _regularFile is not null;

    public Font Get(int size, bool bold)
    {
        size = Math.Clamp(size, 6, 400);
        var key = (size, bold);
        if (_fonts.TryGetValue(key, out Font font))
        {
            _recent.Remove(key);
            _recent.Add(key);
            return font;
        }
        string? file = bold ? _boldFile : _regularFile;
        if (_early.Remove(key, out Task<RasterisedFont?>? early) && early.GetAwaiter().GetResult() is { } rasterised)
        {
            font = rasterised.Upload();
        }
        else
        {
            font = file is null ? StrokeFont.Build(size, bold) : Raylib.LoadFontEx(file, size, _codepoints, _codepoints.Length);
        }
        if (file is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[key] = font;
        _recent.Add(key);
        return font;
    }

    /// <summary>
    /// Starts rasterising these pixel sizes on other threads, so the frame that first draws them only uploads
    /// their atlases (the first title frame would otherwise wait for every one in turn).
    /// </summary>
    public void RasteriseEarly(IEnumerable<(int Size, bool Bold)> sizes)
    {
        foreach ((int wantedSize, bool bold) in sizes)
        {
            var key = (Math.Clamp(wantedSize, 6, 400), bold);
            if ((bold ? _boldFile : _regularFile) is not { } file || _fonts.ContainsKey(key) || _early.ContainsKey(key))
            {
                continue;
            }
            int[] codepoints = _codepoints;
            _early[key] = Task.Run(() => RasterisedFont.From(file, key.Item1, codepoints));
        }
    }

    /// <summary>Lets go of fonts not used lately; call between frames, never while text waits to be drawn.</summary>
    public void Trim()
    {
        while (_recent.Count > KeptFonts)
        {
            (int, bool) oldest = _recent[0];
            _recent.RemoveAt(0);
            Raylib.UnloadFont(_fonts[oldest]);
            _fonts.Remove(oldest);
        }
    }
}
