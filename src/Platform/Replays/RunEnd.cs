namespace Tiltstrike.Platform.Replays;

/// <summary>
/// Where a run came to, as the game tells it: the outcome, the figures that must come out the same when it
/// is played back (each to the bit), and a rank, higher for a better run, that picks the best one kept.
/// </summary>
public sealed record RunEnd(string Outcome, IReadOnlyList<RunFigure> Figures, double Rank)
{
    /// <summary>The first figure that differs from <paramref name="other"/>'s, as a line for the report; null when none does.</summary>
    public string? FirstDifference(RunEnd other)
    {
        if (Outcome != other.Outcome)
        {
            return $"outcome {other.Outcome} instead of {Outcome}";
        }
        foreach (RunFigure figure in Figures)
        {
            RunFigure? theirs = other.Figures.FirstOrDefault(f => f.Name == figure.Name);
            if (theirs is null)
            {
                return $"no {figure.Name} at the end";
            }
            if (BitConverter.DoubleToInt64Bits(theirs.Value) != BitConverter.DoubleToInt64Bits(figure.Value))
            {
                return $"{figure.Name} {theirs.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} instead of {figure.Value.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}";
            }
        }
        return null;
    }

    /// <summary>The figure named <paramref name="name"/>, or null.</summary>
    public double? Figure(string name) => Figures.FirstOrDefault(f => f.Name == name)?.Value;
}

/// <summary>One figure of a run's end, kept as a double so floats and whole numbers both come back exactly.</summary>
public sealed record RunFigure(string Name, double Value);
