using System.Globalization;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// A counter's texts ("Kills : 12"): a fixed label and a small whole number, all made the first time the
/// counter is shown, so a count that changes in the middle of a fight allocates nothing.
/// </summary>
public sealed class CounterTexts(string label)
{
    private const int Cached = 1000;

    private string[]? _texts;

    /// <summary>The label followed by <paramref name="value"/> in invariant digits.</summary>
    public string Of(int value)
    {
        _texts ??= Make(label);
        return value is >= 0 and < Cached ? _texts[value] : label + value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] Make(string label)
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++)
        {
            texts[i] = label + NumberText.Of(i);
        }
        return texts;
    }
}
