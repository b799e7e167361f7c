using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Input;

// The controls a run starts with: the assets' input map, or the built-in default controls when it cannot be read.
public sealed partial class InputMapConfig
{
    private const string BuiltInResource = "Tiltstrike.BuiltInInputMap.json";

    /// <summary>The default controls compiled into the game (the shipped input map as it was built).</summary>
    public static InputMapConfig BuiltIn()
    {
        using Stream stream = typeof(InputMapConfig).Assembly.GetManifestResourceStream(BuiltInResource)
            ?? throw new InvalidOperationException($"the built-in input map {BuiltInResource} is missing from the build");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), "built-in input map");
    }

    /// <summary>
    /// Reads <paramref name="file"/>; when it is missing or broken, one log line names it and what is wrong,
    /// and the built-in default controls are used instead, never no controls at all.
    /// </summary>
    public static InputMapConfig LoadOrBuiltIn(string file, Log log)
    {
        try
        {
            return Load(file);
        }
        catch (Exception error) when (error is InputMapException or IOException or UnauthorizedAccessException)
        {
            string problem = error is InputMapException ? error.Message : $"{file}: {error.Message}";
            log.Error($"Input map not loaded ({problem}); the built-in default controls are used");
            return BuiltIn();
        }
    }
}
