/*
 * Checks which rumble pulses HapticFeedback sends, and when, by putting a recording gamepad in the
 * engine as its IRumble service. The constructor registers that gamepad, attaches the component
 * and runs one frame so that it has started before a test calls it. Tests then trigger a pattern,
 * advance frames through Run and read the recorded buzzes.
 */
using Tiltstrike.Platform.Packages.Haptics;

namespace Tiltstrike.Platform.Tests.Packages;

public sealed class HapticFeedbackTests : IDisposable
{
    private readonly Engine _engine = new(new EngineOptions { AssetsFolder = NoAssets.Folder });
    private readonly Gamepad _gamepad = new();
    private readonly HapticFeedback _haptics;

    public HapticFeedbackTests()
    {
        _engine.Scenes.CreateEmpty("T");
        _engine.SetService<IRumble>(_gamepad);
        _haptics = _engine.Scenes.CreateObject("StarFighter").Attach<HapticFeedback>();
        _engine.RunFrame(0.05f);
    }

    public void Dispose() => _engine.Dispose();

    private sealed class Gamepad : IRumble
    {
        public bool IsPresent { get; set; } = true;

        public List<(double At, float Strength, float Seconds)> Buzzes { get; } = [];

        public double Now { get; set; }

        /// <summary>
        /// Records the buzz even when IsPresent is false, so an empty list shows that
        /// HapticFeedback itself held back.
        /// </summary>
        public void Rumble(float strength, float seconds) => Buzzes.Add((Now, strength, seconds));
    }

    /// <summary>
    /// Now is updated after each frame, so a pulse sent during a frame carries the time at which
    /// the previous frame ended.
    /// </summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _engine.RunFrame(0.05f);
            _gamepad.Now = _engine.Clock.RealTimePrecise;
        }
    }

    [Fact]
    public void Each_pattern_plays_its_own_pulses_on_the_gamepad()
    {
        _haptics.LightImpact();
        _haptics.HeavyImpact();

        // No frame runs between the calls and this check, so both impacts must reach the gamepad
        // within the calls themselves.
        Assert.Equal([0.25f, 0.9f], _gamepad.Buzzes.Select(b => b.Strength));
        Assert.True(_gamepad.Buzzes[1].Seconds > _gamepad.Buzzes[0].Seconds);
    }

    [Fact]
    public void The_warning_plays_out_on_real_time_even_when_the_game_freezes_right_after()
    {
        // Brings the gamepad's time up to the clock first, since the constructor's frame did not
        // go through Run.
        _gamepad.Now = _engine.Clock.RealTimePrecise;
        double start = _gamepad.Now;

        _haptics.Warning();
        _engine.Clock.TimeScale = 0f;
        Run(5);

        Assert.Equal(2, _gamepad.Buzzes.Count);
        Assert.Equal(start, _gamepad.Buzzes[0].At);
        // With 0.05 s frames and stamps one frame behind, a pulse sent in the fourth frame reads
        // 0.15 and one in the fifth reads 0.20. The tiny margin absorbs rounding in the summed
        // times.
        Assert.InRange(_gamepad.Buzzes[1].At - start, 0.15, 0.2 + 1e-9);
    }

    [Fact]
    public void Without_a_gamepad_nothing_rumbles()
    {
        _gamepad.IsPresent = false;

        _haptics.Warning();
        Run(10);

        Assert.Empty(_gamepad.Buzzes);
    }
}
