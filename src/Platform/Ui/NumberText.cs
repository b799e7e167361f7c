using System.Globalization;

namespace Tiltstrike.Platform.Ui;

/// <summary>
/// Texts of small whole numbers, made once, so a counter or clock on the HUD that changes every second
/// allocates nothing. Numbers outside the table are formatted as usual.
/// </summary>
public static class NumberText
{
    private const int Cached = 1000;

    // Immutable after the type is first used: shared by every engine like any other constant.
    private static readonly string[] s_texts = MakeTexts();

    /// <summary><paramref name="value"/> in invariant digits, e.g. "150" or "-3".</summary>
    public static string Of(int value) =>
        value is >= 0 and < Cached ? s_texts[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeTexts()
    {
        var texts = new string[Cached];
        for (int i = 0; i < Cached; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
