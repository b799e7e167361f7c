/*
 * Uploads recordings of runs to a live board service and checks which of them prove an entry, and
 * with which status and reason the others are refused. A test usually posts a score first, since a
 * proof needs an entry to attach to, then uploads bytes made from RecordedRuns and reads back both
 * the board's lines and its verified list. Refusals are checked against a copy of the lines taken
 * beforehand, so a refused upload that altered the board would show. Each test has its own rig and
 * store, but the endless recording is shared between them and made once.
 */
using System.Net;
using Tiltstrike.BoardService.Tests.Support;
using Tiltstrike.Platform.Replays;

namespace Tiltstrike.BoardService.Tests.Proofs;

/// <summary>Uploading the recording behind an endless score: played back by the service, it proves the entry or is refused with a reason.</summary>
public sealed class ProofUploadTests
{
    /// <summary>
    /// The name as it goes into a URL: %3d is an escaped "=", so the board shows this entry as
    /// "Ann=aa".
    /// </summary>
    private const string Ann = "Ann%3daa";

    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task An_honest_recording_marks_its_entry_until_a_higher_score_is_posted(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        // The score is counted from the recording itself, so the entry claims exactly what the
        // upload can prove.
        int kills = RecordedRuns.Kills(RecordedRuns.Endless);
        Assert.True(kills > 0, "the recorded run has no kills to prove");
        await rig.PostAsync(Ann, kills.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Bob's entry has no recording behind it and must stay out of the verified list.
        await rig.PostAsync("Bob%3dbb", "1");

        (HttpStatusCode status, string body) = await rig.UploadAsync(Ann, RecordingFile.ToBytes(RecordedRuns.Endless));

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains($"{kills} kills", body);
        Assert.Equal([$"Ann=aa|{kills}"], await rig.VerifiedAsync());
        // A proven entry's line still has its five fields, name, score, seconds, text and date, so
        // the proof shows up in the verified list and not as a sixth field here.
        Assert.Equal(5, (await rig.LinesAsync())[0].Split('|').Length);

        // One kill more than was proven is enough to take the mark away, because the recording no
        // longer covers the score.
        await rig.PostAsync(Ann, (kills + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Empty(await rig.VerifiedAsync());
    }

    [Theory]
    [SqliteBoard]
    [PostgresBoard]
    public async Task A_recording_that_claims_more_kills_than_it_reaches_is_refused(StoreKind store)
    {
        await using BoardRig rig = await BoardRig.StartAsync(store);
        Recording honest = RecordedRuns.Endless;
        int kills = RecordedRuns.Kills(honest);
        string more = (kills + 5).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await rig.PostAsync(Ann, more);
        // Only the kills figure is raised; the frames stay the same, so playing them back reaches
        // the old count. With 3 kills recorded, the end would claim 8.
        RunEnd claimed = honest.End with { Figures = [.. honest.End.Figures.Select(f => f.Name == Game.Replays.RunRecords.Kills ? f with { Value = kills + 5 } : f)] };
        string[] before = await rig.LinesAsync();

        (HttpStatusCode edited, string editedWhy) = await rig.UploadAsync(Ann, RecordedRuns.Rewritten(honest, end: claimed));
        (HttpStatusCode shortOf, string shortWhy) = await rig.UploadAsync(Ann, RecordingFile.ToBytes(honest));

        // The two uploads fail for different reasons: the edited one disagrees with its own
        // playback, while the honest one plays back as recorded but is 5 kills below the posted
        // score.
        Assert.Equal(HttpStatusCode.UnprocessableEntity, edited);
        Assert.Contains("ends otherwise", editedWhy);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, shortOf);
        Assert.Contains($"short of the entry's {more}", shortWhy);
        Assert.Equal(before, await rig.LinesAsync());
        Assert.Empty(await rig.VerifiedAsync());
    }

    [Fact]
    public async Task A_recording_flown_with_a_raised_ship_record_is_refused_and_the_honest_one_proves()
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite);
        // A score of 0 asks for no kills, so a refusal here must come from the ship and not from
        // the count.
        await rig.PostAsync(Ann, "0");
        Recording raised = RecordedRuns.EndlessInStarter("500.120.240.1");
        // The raised record was flown, so the recording plays back consistently: only the check can tell.
        Assert.True(raised.End.Figure(Game.Replays.RunRecords.Armour) > 17, "the raised record was not flown");
        string[] before = await rig.LinesAsync();

        (HttpStatusCode refused, string why) = await rig.UploadAsync(Ann, RecordingFile.ToBytes(raised));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused);
        Assert.Equal("the recording flies ship \"OB1\" with armour 500; the hangar's catalogue gives it 17\n", why);
        Assert.Equal(before, await rig.LinesAsync());
        Assert.Empty(await rig.VerifiedAsync());

        (HttpStatusCode honest, string body) = await rig.UploadAsync(Ann, RecordingFile.ToBytes(RecordedRuns.EndlessInStarter(Game.Flow.PrefKeys.StarterRecord)));

        // The same ship and flying time with the starter record is accepted, so it was the raised
        // record that failed above; the body is shown if this fails.
        Assert.True(honest == HttpStatusCode.OK, body);
        Assert.Equal(["Ann=aa|0"], await rig.VerifiedAsync());
    }

    /// <summary>
    /// Uploads are given as functions so that a run is recorded when its case executes, not when
    /// the table is built. The first column only labels the case in a failure message.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, HttpStatusCode, string> Refusals => new()
    {
        { "another version", () => RecordedRuns.Rewritten(RecordedRuns.Endless, start: RecordedRuns.Endless.Start with { GameVersion = "0.0.1+elsewhere" }), HttpStatusCode.Conflict, "game version 0.0.1+elsewhere" },
        { "cut short", () => RecordingFile.ToBytes(RecordedRuns.Endless)[..^100], HttpStatusCode.BadRequest, "cut short" },
        { "damaged", () => Damaged(RecordingFile.ToBytes(RecordedRuns.Endless)), HttpStatusCode.BadRequest, "checksum" },
        { "not a recording", () => "GET / HTTP/1.1"u8.ToArray(), HttpStatusCode.BadRequest, "not a recording" },
        { "too large", () => new byte[96 << 10], HttpStatusCode.RequestEntityTooLarge, "at most" },
        { "a campaign level", () => RecordingFile.ToBytes(RecordedRuns.Stage1), HttpStatusCode.UnprocessableEntity, "not of an endless run" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_recording_that_cannot_prove_anything_is_refused_with_its_reason_and_changes_nothing(string what, Func<byte[]> upload, HttpStatusCode expected, string reason)
    {
        // The limit of 61,440 bytes lies below the 98,304 of the "too large" case; the other
        // uploads have to fit under it, or they would be refused for size before their own reason
        // is reached.
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite, o => { o.ProofMaxBytes = 60 << 10; return o; });
        await rig.PostAsync(Ann, "0");
        string[] before = await rig.LinesAsync();

        (HttpStatusCode status, string body) = await rig.UploadAsync(Ann, upload());

        Assert.True(expected == status, $"{what}: {status} {body}");
        Assert.Contains(reason, body);
        Assert.EndsWith("\n", body);
        Assert.Equal(before, await rig.LinesAsync());
        Assert.Empty(await rig.VerifiedAsync());
    }

    [Fact]
    public async Task An_upload_for_no_entry_or_with_a_wrong_code_is_refused()
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite);
        byte[] honest = RecordingFile.ToBytes(RecordedRuns.Endless);

        (HttpStatusCode nobody, string why) = await rig.UploadAsync("Nobody%3d00", honest);
        (HttpStatusCode wrongCode, _) = await rig.UploadAsync(Ann, honest, code: BoardRig.ReadCode);
        (HttpStatusCode badName, _) = await rig.UploadAsync("a%7cb", honest);

        // Nothing was posted on this board, so even an honest recording has no entry to prove.
        Assert.Equal(HttpStatusCode.NotFound, nobody);
        Assert.Contains("no entry", why);
        Assert.Equal(HttpStatusCode.NotFound, wrongCode);
        // %7c is an escaped "|", the character that separates the fields of a board line, so it
        // cannot be part of a name.
        Assert.Equal(HttpStatusCode.BadRequest, badName);
        Assert.Empty(await rig.LinesAsync());
        // The verified list is served under the read code; asking with the write code finds
        // nothing.
        Assert.Equal(HttpStatusCode.NotFound, (await rig.GetAsync(BoardRig.WriteCode + "/verified")).Status);
    }

    [Fact]
    public async Task A_playback_that_outlasts_the_time_limit_is_refused()
    {
        // A microsecond is far less than a playback takes, so the limit is hit whatever the
        // machine's speed. .NET prints the value as 1E-06, which the message below repeats.
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite, o => { o.ProofSeconds = 1e-6; return o; });
        await rig.PostAsync(Ann, "0");

        (HttpStatusCode status, string body) = await rig.UploadAsync(Ann, RecordingFile.ToBytes(RecordedRuns.Endless));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, status);
        Assert.Contains("within the board's 1E-06 s", body);
        Assert.Empty(await rig.VerifiedAsync());
    }

    [Fact]
    public async Task An_upload_beyond_the_playbacks_running_at_once_is_told_to_come_back_and_changes_nothing()
    {
        await using BoardRig rig = await BoardRig.StartAsync(StoreKind.Sqlite, o => { o.ProofsAtOnce = 1; return o; });
        await rig.PostAsync(Ann, "0");
        await rig.PostAsync("Bob%3dbb", "0");
        // The service's own checker is fetched from its container so that the test can see when a
        // playback is under way.
        var checker = (BoardService.Proofs.ProofChecker)rig.Board.Services.GetService(typeof(BoardService.Proofs.ProofChecker))!;
        byte[] honest = RecordingFile.ToBytes(RecordedRuns.Endless);

        // Left unawaited on purpose: the second upload has to arrive while this one is still being
        // played back.
        Task<(HttpStatusCode Status, string Body)> first = rig.UploadAsync(Ann, honest);
        // Also stops waiting if the first upload finishes, so that a playback too short to catch
        // fails at the next line instead of using up the 20 seconds.
        Assert.True(SpinWait.SpinUntil(() => checker.Checking == 1 || first.IsCompleted, TimeSpan.FromSeconds(20)));
        Assert.False(first.IsCompleted, "the first playback was over before a second upload could meet it");
        (HttpStatusCode second, string why) = await rig.UploadAsync("Bob%3dbb", honest);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, second);
        Assert.Contains("try again later", why);
        Assert.Equal(HttpStatusCode.OK, (await first).Status);
        Assert.Equal(["Ann=aa|0"], await rig.VerifiedAsync());
        // The very upload that was turned away succeeds once the first playback has ended, so its
        // place was given back.
        Assert.Equal(HttpStatusCode.OK, (await rig.UploadAsync("Bob%3dbb", honest)).Status);
    }

    private static byte[] Damaged(byte[] bytes)
    {
        // Flips bits in the tenth byte from the end, in the caller's array. XOR with a value other
        // than zero changes the byte whatever it was, and the length stays the same, so this is
        // damage and not a cut.
        bytes[^10] ^= 0x5a;
        return bytes;
    }
}
