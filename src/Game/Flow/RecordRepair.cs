using System.Globalization;
using Tiltstrike.Platform;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// Creation of the record's keys by the screen that owns each: an absent key gets its creation default, and a
/// key that a damaged or hand-edited file left with the wrong type or an impossible value is set back to
/// that default with one log line, so a bad value can never lock the player out for good.
/// </summary>
internal static class RecordRepair
{
    public static void EnsureInt(Engine engine, string key, int creation, Func<int, bool> valid, string meaning)
    {
        var store = engine.Preferences;
        if (store.HasInt(key) && valid(store.GetInt(key)))
        {
            return;
        }
        if (store.HasKey(key))
        {
            engine.Log.Warning($"Saved \"{key}\" holds {Describe(store.Values[key])}, not {meaning}; it is set back to {creation.ToString(CultureInfo.InvariantCulture)}");
        }
        store.SetInt(key, creation);
    }

    public static void EnsureString(Engine engine, string key, string creation)
    {
        var store = engine.Preferences;
        if (store.HasString(key))
        {
            return;
        }
        if (store.HasKey(key))
        {
            engine.Log.Warning($"Saved \"{key}\" holds {Describe(store.Values[key])}, not a text; it is set back to \"{creation}\"");
        }
        store.SetString(key, creation);
    }

    private static string Describe(object value) => value switch
    {
        int i => "the whole number " + i.ToString(CultureInfo.InvariantCulture),
        float f => "the number " + f.ToString(CultureInfo.InvariantCulture),
        string s => $"the text \"{(s.Length > 40 ? s[..40] + "…" : s)}\"",
        _ => "a value",
    };
}
