namespace Tiltstrike.Platform.Storage;

// While a recording plays back, the game reads the values the run began with; the player's own are kept
// aside, untouched and unsaved, until the playback ends.
public sealed partial class PreferenceStore
{
    private Dictionary<string, object>? _kept;
    private bool _keptDirty;

    /// <summary>True while <see cref="StandIn"/> values are in place: nothing is saved.</summary>
    public bool IsStandingIn => _kept is not null;

    /// <summary>Puts <paramref name="values"/> in place of the store's own until <see cref="EndStandIn"/>.</summary>
    public void StandIn(IReadOnlyDictionary<string, object> values)
    {
        if (_kept is null)
        {
            _kept = new Dictionary<string, object>(_values, StringComparer.Ordinal);
            _keptDirty = IsDirty;
        }
        _values.Clear();
        foreach ((string key, object value) in values)
        {
            _values[key] = value;
        }
    }

    /// <summary>Brings the store's own values back as they were; whatever the playback set is gone.</summary>
    public void EndStandIn()
    {
        if (_kept is null)
        {
            return;
        }
        _values.Clear();
        foreach ((string key, object value) in _kept)
        {
            _values[key] = value;
        }
        IsDirty = _keptDirty;
        _kept = null;
    }
}
