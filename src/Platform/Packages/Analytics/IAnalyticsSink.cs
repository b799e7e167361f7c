namespace Tiltstrike.Platform.Packages.Analytics;

/// <summary>Where analytics events go, one JSON object per line.</summary>
public interface IAnalyticsSink
{
    void Append(string jsonLine);
}

/// <summary>Keeps the lines in memory: runs without a data folder, and tests.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Append(string jsonLine) => _lines.Add(jsonLine);
}
