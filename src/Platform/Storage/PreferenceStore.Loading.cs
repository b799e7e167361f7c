using System.Text;
using System.Text.Json;

namespace Tiltstrike.Platform.Storage;

// Reading the file at start: every entry that reads is kept; a damaged file or entry is set aside, never lost.
public sealed partial class PreferenceStore
{
    private void Load(string file)
    {
        if (!File.Exists(file))
        {
            return;
        }
        var leftOut = new List<(string Key, string Problem)>();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The record may be whole and merely out of reach: never write over what could not be read.
            Protect(file, $"Preferences file {file} cannot be read ({error.Message}); starting with empty preferences and leaving the file as it is");
            return;
        }
        try
        {
            PreferenceFile.Read(bytes, _values, leftOut);
        }
        catch (Exception error) when (error is JsonException or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            _values.Clear();
            MoveAside(file, error.Message);
            return;
        }
        if (leftOut.Count == 0)
        {
            return;
        }
        string? aside = CopyAside(file);
        string kept = aside is null ? "the original could not be copied aside" : "the original file is kept as " + aside;
        foreach ((string key, string problem) in leftOut)
        {
            _log.Error($"Preferences: \"{key}\" in {file} cannot be read ({problem}) and is left out; {kept}");
        }
        // Rewritten without the damaged entries, so the next start reads cleanly.
        IsDirty = true;
    }

    private void MoveAside(string file, string problem)
    {
        string aside = PreferenceFile.AsideName(file, DateTime.UtcNow);
        try
        {
            File.Move(file, aside, overwrite: false);
            _log.Error($"Preferences file {file} is unreadable ({problem}); moved to {aside} and starting with empty preferences");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Protect(file, $"Preferences file {file} is unreadable ({problem}) and could not be moved aside ({moveError.Message}); starting with empty preferences and leaving the file as it is");
        }
    }

    /// <summary>Keeps this run from saving over a record it could neither read nor set aside.</summary>
    private void Protect(string file, string line)
    {
        _log.Error(line);
        _readOnlyReason = $"Progress is not saved: the saved record {file} cannot be read";
    }

    private string? CopyAside(string file)
    {
        string aside = PreferenceFile.AsideName(file, DateTime.UtcNow);
        try
        {
            File.Copy(file, aside, overwrite: false);
            return aside;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
