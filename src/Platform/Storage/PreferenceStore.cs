using Tiltstrike.Platform.Diagnostics;

namespace Tiltstrike.Platform.Storage;

/// <summary>
/// The persistent map of case-sensitive keys to one integer, float or string value each. Absent keys read as
/// 0 or the empty string, as does a key that holds another type. Saved by write-to-temporary, flush and
/// rename, so the file on disk is always either the old one or the new one. A save that fails keeps the
/// values in memory, is reported once, and is tried again later with growing pauses.
/// </summary>
public sealed partial class PreferenceStore
{
    /// <summary>Seconds before the first retry of a failed save; each further failure doubles it.</summary>
    public const double FirstRetrySeconds = 1d;

    /// <summary>The longest pause between two tries.</summary>
    public const double LongestRetrySeconds = 60d;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _file;
    private readonly Log _log;
    private string? _readOnlyReason;
    private double _retryAt;
    private double _retryPause;
    private string? _failure;

    /// <summary>A store kept in <paramref name="file"/>; null keeps it in memory only.</summary>
    /// <param name="readOnlyReason">When given, the file is read but never written, for this reason.</param>
    public PreferenceStore(string? file, Log log, string? readOnlyReason = null)
    {
        _file = file;
        _log = log;
        _readOnlyReason = readOnlyReason;
        if (file is not null)
        {
            Load(file);
        }
    }

    /// <summary>True when something changed since the last save.</summary>
    public bool IsDirty { get; private set; }

    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>Why changes are not reaching the disk just now (a short text for the player), or null when they are.</summary>
    public string? SaveProblem => _readOnlyReason ?? _failure;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>True when the key holds an integer (not merely any value).</summary>
    public bool HasInt(string key) => _values.TryGetValue(key, out object? v) && v is int;

    /// <summary>True when the key holds a string.</summary>
    public bool HasString(string key) => _values.TryGetValue(key, out object? v) && v is string;

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out object? v) && v is int i ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => _values.TryGetValue(key, out object? v) && v is float f ? f : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out object? v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key) => IsDirty |= _values.Remove(key);

    /// <summary>Writes the store if it changed, whatever pause a failed save asked for (at exit).</summary>
    public void SaveIfDirty()
    {
        if (IsDirty)
        {
            Save();
        }
    }

    /// <summary>
    /// Writes the store if it changed and no retry pause is running at <paramref name="now"/> (seconds of real
    /// time); called every frame.
    /// </summary>
    public void SaveIfDue(double now)
    {
        if (!IsDirty || now < _retryAt)
        {
            return;
        }
        if (Save())
        {
            _retryPause = 0d;
        }
        else
        {
            _retryPause = _retryPause == 0d ? FirstRetrySeconds : Math.Min(_retryPause * 2d, LongestRetrySeconds);
            _retryAt = now + _retryPause;
        }
    }

    /// <summary>Writes the store now; false when it could not be written (the values stay in memory).</summary>
    public bool Save()
    {
        if (IsStandingIn)
        {
            return true;
        }
        if (_file is null)
        {
            IsDirty = false;
            return true;
        }
        if (_readOnlyReason is not null)
        {
            return false;
        }
        string temporary = _file + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(PreferenceFile.Write(_values));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, _file, overwrite: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            DiscardTemporary(temporary);
            if (_failure is null)
            {
                _log.Error($"Preferences could not be saved to {_file}: {error.Message}; they are kept in memory and saving is tried again");
                _failure = $"Progress cannot be saved to {Path.GetDirectoryName(Path.GetFullPath(_file))}";
            }
            return false;
        }
        IsDirty = false;
        if (_failure is not null)
        {
            _failure = null;
            _log.Info($"Preferences are saved to {_file} again");
        }
        return true;
    }

    private static void DiscardTemporary(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A half-written temporary file is never read; the next save replaces it.
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out object? old) && old.Equals(value))
        {
            return;
        }
        _values[key] = value;
        IsDirty = true;
    }
}
