using System.Text;
using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Packages.Analytics;

/// <summary>
/// Appends each line to a file and closes it again: events are rare, and a crash can lose at most the line
/// being written. A file that cannot be written costs one log line (until it can be written again), never
/// the game.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Log _log;
    private bool _failing;

    public FileAnalyticsSink(string file, Log log)
    {
        FilePath = file;
        _log = log;
    }

    public string FilePath { get; }

    public void Append(string jsonLine)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            File.AppendAllText(FilePath, jsonLine + "\n", s_utf8);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Analytics events could not be written to {FilePath}: {error.Message}; later ones are dropped until it works again");
            }
            return;
        }
        if (_failing)
        {
            _failing = false;
            _log.Info($"Analytics events are written to {FilePath} again");
        }
    }
}
