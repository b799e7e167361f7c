/*
 * Pins down the leaderboard client's text and timing rules without any network or engine.
 * BoardAddress is checked for exact request strings, PostLimiter for its answers to a sequence of
 * post times, and BoardReader for the entries it makes from a reply.
 */
using Tiltstrike.Platform.Packages.Leaderboard;

namespace Tiltstrike.Platform.Tests.Packages;

/// <summary>The client's own rules: request paths, name escaping, the post limiter and reading the board text.</summary>
public sealed class LeaderboardClientRulesTests
{
    /// <summary>
    /// A slash or a bar is dropped, since those separate path parts and board fields. A space
    /// becomes a plus, and other characters outside letters, digits and - . _ ~ become lower-case
    /// percent codes of their UTF-8 bytes, so ö gives two codes.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("Ann Lee", "Ann+Lee")]
    [InlineData("a/b|c", "abc")]
    [InlineData("Ann=0f", "Ann%3d0f")]
    [InlineData("x:?#[]@!$&'()*+,;", "x%3a%3f%23%5b%5d%40%21%24%26%27%28%29%2a%2b%2c%3b")]
    [InlineData("100% \"q\" <a>", "100%25+%22q%22+%3ca%3e")]
    [InlineData("Jörg", "J%c3%b6rg")]
    [InlineData("a-b.c_d~e", "a-b.c_d~e")]
    [InlineData("tab\tnew\n", "tab%09new%0a")]
    [InlineData("", "")]
    public void Names_are_escaped_for_the_path(string name, string escaped) => Assert.Equal(escaped, BoardAddress.EscapeName(name));

    [Fact]
    public void Requests_go_to_the_write_and_read_paths()
    {
        Assert.Equal("http://h/lb/W/add-pipe/Ann%3dff/17", BoardAddress.AddScore("http://h/lb/", "W", "Ann=ff", 17));
        Assert.Equal("http://h/lb/R/pipe", BoardAddress.Fetch("http://h/lb/", "R"));
    }

    /// <summary>Post times in seconds after the client was made, and which of them are sent.</summary>
    [Theory]
    [InlineData(new[] { 5.0 }, new[] { true })]
    [InlineData(new[] { 1.0 }, new[] { true })]
    [InlineData(new[] { 0.5, 1.0, 1.5, 2.0, 2.5 }, new[] { true, true, true, false, false })]
    [InlineData(new[] { 3.0, 4.0, 5.0, 6.0, 7.0, 10.0, 11.0 }, new[] { true, true, true, true, false, true, true })]
    [InlineData(new[] { 3.0, 5.0, 7.0, 9.0, 11.0 }, new[] { true, true, true, true, false })]
    [InlineData(new[] { 3.0, 5.1, 7.2, 9.3, 11.4 }, new[] { true, true, true, true, true })]
    public void Posts_come_in_bursts_of_at_most_three_after_a_pause(double[] times, bool[] sent)
    {
        var limiter = new PostLimiter(createdAt: 0d);

        // The limiter remembers earlier posts, so the times must be given to it in rising order.
        Assert.Equal(sent, times.Select(limiter.Allow));
    }

    [Fact]
    public void Board_text_reads_five_fields_a_line_highest_first()
    {
        // The text mixes the awkward cases: a blank line is skipped, a carriage return is trimmed,
        // missing fields become 0 or empty, numbers that do not parse become 0, and an empty name
        // is kept.
        List<LeaderboardEntry> board = BoardReader.HighestFirst("Ann=a|7|3|hi|2026-01-02\n\nBob=b|12\r\nCy|x|y\n|40|1|t|d\nDee=d|-2\n");

        Assert.Equal(
            [new("", 40, 1, "t", "d"), new("Bob=b", 12, 0, "", ""), new("Ann=a", 7, 3, "hi", "2026-01-02"), new("Cy", 0, 0, "", ""), new("Dee=d", -2, 0, "", "")],
            board);
        Assert.Empty(BoardReader.HighestFirst(""));
    }
}
