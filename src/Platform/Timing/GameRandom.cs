/*
 * Draws pseudo-random numbers from a table of 55 live slots and two cursors that walk round it.
 * The constructor spreads the seed over the table; Draw then advances both cursors, subtracts one
 * slot from the other and stores the result back. The public draws are scaled or cut from Draw, so
 * the order and kind of calls decide what comes later. Capture and Restore copy the table and both
 * cursors, which are the entire state.
 */
namespace Tiltstrike.Platform.Timing;

/// <summary>
/// The engine's random source: the same numbers as <see cref="Random"/> with the same seed (Knuth's
/// subtractive generator), but with a state that can be taken and put back, so a recorded run can be
/// played from its middle without changing what a live game draws.
/// </summary>
public sealed class GameRandom : Random
{
    /// <summary>
    /// The 56 table slots plus the two cursors; it must change together with Size.
    /// </summary>
    public const int StateLength = 58;

    private const int Size = 56;
    private const int MSeed = 161803398;

    /// <summary>
    /// Slot 0 is never drawn from: the cursors wrap from 55 to 1.
    /// </summary>
    private readonly int[] _seeds = new int[Size];
    private int _next;
    private int _nextP;

    public GameRandom(int seed)
    {
        // Math.Abs throws for int.MinValue, which has no positive counterpart, so that seed shares
        // the sequence of int.MaxValue.
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        _seeds[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            // Steps of 21 modulo 55 reach each of slots 1 to 54 once: 21, 42, 8, 29 and so on.
            if ((ii += 21) >= 55)
            {
                ii -= 55;
            }
            _seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
            {
                mk += int.MaxValue;
            }
            mj = _seeds[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < Size; i++)
            {
                int n = i + 30;
                if (n >= 55)
                {
                    n -= 55;
                }
                _seeds[i] -= _seeds[1 + n];
                if (_seeds[i] < 0)
                {
                    _seeds[i] += int.MaxValue;
                }
            }
        }
        _next = 0;
        _nextP = 21;
    }

    /// <summary>The whole state, <see cref="StateLength"/> numbers.</summary>
    public int[] Capture() => [.. _seeds, _next, _nextP];

    /// <summary>Puts back a state <see cref="Capture"/> took; false (and nothing changed) for one that cannot be.</summary>
    public bool Restore(IReadOnlyList<int> state)
    {
        // The count is tested first so that the cursor reads stay in bounds, and nothing is
        // written until all the tests pass.
        if (state.Count != StateLength || state[Size] is < 0 or >= Size || state[Size + 1] is < 0 or >= Size)
        {
            return false;
        }
        for (int i = 0; i < Size; i++)
        {
            _seeds[i] = state[i];
        }
        _next = state[Size];
        _nextP = state[Size + 1];
        return true;
    }

    public override int Next() => Draw();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        // A long, because the span from int.MinValue to int.MaxValue is 4294967295. Spans above
        // int.MaxValue use up two draws, others one.
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue ? (int)(Sample() * range) + minValue : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    public override double NextDouble() => Sample();

    public override float NextSingle() => (float)Sample();

    public override long NextInt64() => throw new NotSupportedException("the game draws 32-bit numbers only");

    public override void NextBytes(byte[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (byte)Draw();
        }
    }

    protected override double Sample() => Draw() * (1.0 / int.MaxValue);

    private double LargeRangeSample()
    {
        int result = Draw();
        if (Draw() % 2 == 0)
        {
            result = -result;
        }
        // The sum runs from 0 to 2 * int.MaxValue - 2, one less than the divisor, so the result
        // never reaches 1.
        return (result + (double)(int.MaxValue - 1)) / (2.0 * int.MaxValue - 1);
    }

    private int Draw()
    {
        int next = _next + 1 >= Size ? 1 : _next + 1;
        int nextP = _nextP + 1 >= Size ? 1 : _nextP + 1;
        int value = _seeds[next] - _seeds[nextP];
        // Together with the wrap below, this keeps results in 0..int.MaxValue - 1 and Sample below
        // 1; 5 - 8 = -3 becomes 2147483644.
        if (value == int.MaxValue)
        {
            value--;
        }
        if (value < 0)
        {
            value += int.MaxValue;
        }
        _seeds[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
