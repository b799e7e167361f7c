using System.Reflection;

namespace Tiltstrike.Platform;

/// <summary>How an engine is set up: where its assets and data live, its random seed, which components scenes may name.</summary>
public sealed class EngineOptions
{
    /// <summary>The folder holding scenes/, templates/ and build.json.</summary>
    public required string AssetsFolder { get; init; }

    /// <summary>The user data folder for preferences and the log; null keeps preferences in memory (tests).</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; } = 1;

    public bool ForceOffline { get; init; }

    /// <summary>Echo log lines to standard error.</summary>
    public bool EchoLog { get; init; }

    /// <summary>Assemblies whose components scene files may name, besides the platform's own.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Leaves out the physics world's warm-up, so a test can show the warm-up changes no outcome.</summary>
    internal bool SkipPhysicsWarmUp { get; init; }

    /// <summary>The assets folder shipped beside the running program.</summary>
    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "assets");
}
