namespace Tiltstrike.Platform.Ui;

/// <summary>
/// A layer of marks over the world (target brackets, edge arrows, hit markers), rebuilt by game code each
/// frame in window pixels and drawn over the scene with the rest of its canvas.
/// </summary>
public sealed class HudMarks : HudWidget
{
    private readonly List<HudMark> _marks = [];

    public IReadOnlyList<HudMark> Marks => _marks;

    public void Clear() => _marks.Clear();

    public void Add(in HudMark mark) => _marks.Add(mark);
}
