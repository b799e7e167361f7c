/*
 * Checks the synthesised sound effects and the board that plays them, without an audio device.
 * Clips are measured straight from their samples, while the playback tests build a headless engine
 * and move voices along by running frames, since a voice ends by the engine's clock. Sounds start
 * either on the board itself or through an AudioSource attached to an object. OutputLog replaces
 * the board's output where a test needs to see which calls get through to it.
 */
using Tiltstrike.Platform.Audio;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Audio;

public class SoundTests
{
    [Theory]
    [InlineData(SoundLibrary.Laser, 0.15, 0.3)]
    [InlineData(SoundLibrary.Heavy, 0.4, 0.7)]
    [InlineData(SoundLibrary.Explosion, 1.2, 2.0)]
    [InlineData(SoundLibrary.Impact, 0.15, 0.35)]
    [InlineData(SoundLibrary.Click, 0.03, 0.1)]
    [InlineData(SoundLibrary.Alarm, 0.6, 1.2)]
    public void Every_effect_is_synthesised_audible_and_unclipped(string name, double shortest, double longest)
    {
        SoundClip clip = new SoundLibrary().Find(name)!;

        Assert.InRange(clip.Duration, shortest, longest);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Root mean square measures loudness over the whole clip, so a single loud peak in a
        // silent clip does not pass.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.05, $"{name} is nearly silent (rms {rms:0.000})");
        // A clip that stops away from zero makes the speaker jump, which is heard as a click.
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends with a click");
    }

    [Fact]
    public void One_shots_overlap_and_end_on_the_clock_without_a_device()
    {
        using Engine engine = HeadlessRig.Make();
        SoundBoard board = engine.SoundBoard;

        board.PlayOnce(SoundLibrary.Laser);
        engine.RunFrame(0.05f);
        board.PlayOnce(SoundLibrary.Laser);
        board.PlayOnce(SoundLibrary.Explosion);
        Assert.Equal(3, board.Playing.Count);

        engine.Run(0.2f);
        // The first laser is now 0.25 s old and the second 0.2 s, so the laser's length must lie
        // between the two for just one to remain. Changing that clip's length can break this line.
        Assert.Equal([SoundLibrary.Laser, SoundLibrary.Explosion], board.Playing.Select(v => v.Clip.Name));
        engine.Run(1.6f);
        Assert.Empty(board.Playing);
        // Started counts voices ever begun, so it stays at 3 after they have ended.
        Assert.Equal(3, board.Started);
    }

    [Fact]
    public void An_unknown_clip_plays_nothing_and_is_logged_once()
    {
        using Engine engine = HeadlessRig.Make();
        SoundBoard board = engine.SoundBoard;

        Assert.True(board.PlayOnce("kazoo").IsNone);
        Assert.True(board.PlayOnce("kazoo").IsNone);

        Assert.Equal(1, engine.Log.Count("No sound named \"kazoo\""));
    }

    [Fact]
    public void A_source_plays_its_clip_at_its_volume_and_disabling_it_silences_it()
    {
        using Engine engine = HeadlessRig.Make();
        SoundBoard board = engine.SoundBoard;
        board.MasterVolume = 0.5f;
        var source = engine.Object("Siren").Attach<AudioSource>();
        source.clip = SoundLibrary.Alarm;
        source.loop = true;
        source.volume = 0.8f;

        source.Play();
        source.PlayOnce(SoundLibrary.Impact);
        // A second Play while the loop is running must not add a voice: the two counted below are
        // the one loop and the one-shot.
        source.Play();
        Assert.Equal(2, board.Playing.Count);
        // The voice's volume is the source's times the master's: 0.8 * 0.5 = 0.4, and after the
        // change below 0.2 * 0.5 = 0.1.
        Assert.Equal(0.4f, board.Playing.Single(v => v.Loop).Volume, 1e-6f);
        // Three seconds outlast the alarm (at most 1.2 s), so only looping keeps it alive. The
        // impact has ended by then, which lets Single() below find one voice.
        engine.Run(3f);
        Assert.True(source.IsPlaying);

        source.volume = 0.2f;
        engine.RunFrame(0.02f);
        Assert.Equal(0.1f, board.Playing.Single().Volume, 1e-6f);
        source.Enabled = false;
        // No frame runs between disabling and this check, so the voice has to stop at once.
        Assert.Empty(board.Playing);
        source.Play();
        Assert.Empty(board.Playing);
    }

    [Fact]
    public void The_oldest_one_shot_makes_room_when_every_voice_is_busy()
    {
        using Engine engine = HeadlessRig.Make();
        SoundBoard board = engine.SoundBoard;
        VoiceHandle first = board.PlayOnce(SoundLibrary.Explosion);
        // Starts at 1 because the first explosion already holds a voice. No frame runs in this
        // test, so no voice can end by time and the click has to displace one.
        for (int i = 1; i < SoundBoard.MaxVoices; i++)
        {
            board.PlayOnce(SoundLibrary.Explosion);
        }

        VoiceHandle newest = board.PlayOnce(SoundLibrary.Click);

        Assert.Equal(SoundBoard.MaxVoices, board.Playing.Count);
        Assert.False(board.IsPlaying(first));
        Assert.True(board.IsPlaying(newest));
    }

    [Fact]
    public void A_kept_handle_does_nothing_to_the_voice_that_took_its_slot()
    {
        using Engine engine = HeadlessRig.Make();
        SoundBoard board = engine.SoundBoard;
        var output = new OutputLog();
        board.Output = output;
        VoiceHandle ended = board.PlayOnce(SoundLibrary.Click);
        engine.Run(0.2f);
        VoiceHandle stopped = board.Play(SoundLibrary.Alarm, 1f, loop: true);
        board.Stop(stopped);

        VoiceHandle now = board.Play(SoundLibrary.Alarm, 0.5f, loop: true);
        // The three handles share one slot, so the slot number alone cannot tell a stale handle
        // from the live one.
        Assert.Equal(ended.Slot, stopped.Slot);
        Assert.Equal(ended.Slot, now.Slot);
        // Drops the calls made while setting up, so whatever is logged next comes from the stale
        // handles.
        output.Calls.Clear();
        foreach (VoiceHandle stale in new[] { ended, stopped })
        {
            board.SetVolume(stale, 0.1f);
            board.Stop(stale);
            Assert.False(board.IsPlaying(stale));
        }

        Assert.Empty(output.Calls);
        Assert.True(board.IsPlaying(now));
        Assert.Equal(0.5f, board.Playing.Single().Volume, 1e-6f);
        board.SetVolume(now, 0.25f);
        board.Stop(now);
        Assert.Equal(["update 0.25", "silence"], output.Calls);
    }

    /// <summary>
    /// The 200 frames of 0.02 s cover 4 s, longer than either one-shot, so voices end and start
    /// again while allocations are counted. The sounds are played once beforehand to keep their
    /// synthesis out of the count.
    /// </summary>
    [Fact]
    public void Voices_start_and_end_without_allocating()
    {
        using Engine engine = HeadlessRig.Make();
        SoundBoard board = engine.SoundBoard;
        var source = engine.Object("Gun").Attach<AudioSource>();
        source.clip = SoundLibrary.Alarm;
        source.loop = true;
        engine.Run(0.1f);
        // Clips are synthesised the first time they are asked for.
        board.PlayOnce(SoundLibrary.Impact);
        board.PlayOnce(SoundLibrary.Explosion);
        source.Play();

        long bytes = ThreadAllocations.Count(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                board.PlayOnce(i % 2 == 0 ? SoundLibrary.Impact : SoundLibrary.Explosion);
                source.Play();
                source.volume = i % 10 / 10f;
                engine.RunFrame(0.02f);
            }
        });

        Assert.Equal(0, bytes);
        Assert.True(source.IsPlaying);
    }

    /// <summary>What the board asked of its output, in order.</summary>
    private sealed class OutputLog : ISoundOutput
    {
        public List<string> Calls { get; } = [];

        public void Start(SoundVoice voice) => Calls.Add("start");

        public void Silence(SoundVoice voice) => Calls.Add("silence");

        /// <summary>
        /// Invariant formatting keeps the decimal point whatever the machine's culture, as the
        /// expected text needs.
        /// </summary>
        public void Update(SoundVoice voice) => Calls.Add(FormattableString.Invariant($"update {voice.Volume}"));
    }
}
