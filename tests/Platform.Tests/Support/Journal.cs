/*
 * Filters by ending, not by whole word, so labelled entries such as "P:frame" are dropped as well.
 */
namespace Tiltstrike.Platform.Tests.Support;

internal static class Journal
{
    /// <summary>The entries that are not per-frame noise.</summary>
    public static List<string> Events(this List<string> journal) =>
        journal.Where(e => !e.EndsWith("frame", StringComparison.Ordinal) && !e.EndsWith("late", StringComparison.Ordinal) && !e.EndsWith("step", StringComparison.Ordinal)).ToList();
}
