/*
 * Draws from GameRandom and the runtime's Random side by side, then checks that a captured state
 * continues the same sequence in another instance. Each draw moves a generator on, so both sides
 * must make the same calls in the same order.
 */
using Tiltstrike.Platform.Timing;

namespace Tiltstrike.Platform.Tests.Timing;

/// <summary>The engine's random source draws what the runtime's seeded one does, and its state can be put back.</summary>
public class GameRandomTests
{
    /// <summary>
    /// Includes zero, a negative seed and both ends of the range; int.MinValue has no positive
    /// counterpart in an int.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-77)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void It_draws_the_same_numbers_as_the_runtime_generator_with_the_same_seed(int seed)
    {
        var ours = new GameRandom(seed);
        var theirs = new Random(seed);
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(theirs.Next(), ours.Next());
            Assert.Equal(theirs.Next(37), ours.Next(37));
            Assert.Equal(theirs.Next(-5, 900), ours.Next(-5, 900));
            // This range spans 4294967295 values, so its width does not fit in an int.
            Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue));
            Assert.Equal(theirs.NextDouble(), ours.NextDouble());
            Assert.Equal(theirs.NextSingle(), ours.NextSingle());
        }
    }

    [Fact]
    public void A_restored_state_draws_on_as_the_original_did()
    {
        var random = new GameRandom(9);
        // Moves the generator off its starting point, so the captured state is more than a fresh
        // seed.
        random.Next(100);
        int[] state = random.Capture();
        double[] expected = [random.NextDouble(), random.NextDouble(), random.Next(5, 10)];

        // Seeded differently, so equal draws can only come from the restored state.
        var other = new GameRandom(123);
        Assert.True(other.Restore(state));

        double[] drawn = [other.NextDouble(), other.NextDouble(), other.Next(5, 10)];
        Assert.Equal(expected, drawn);
        // A state cut to ten entries is refused with false, not an exception.
        Assert.False(other.Restore(state[..10]));
    }
}
