/*
 * Runs the endless scene from the real assets on a headless engine, frame by frame, and checks how
 * it is entered, what it holds at the start, how kills feed the clock and what is kept when the
 * ship is lost. Each test has its own engine, loads a scene or begins a session, and must run some
 * frames before it looks for objects, because the helpers expect the ship to exist.
 */
using Tiltstrike.Game.Enemies;
using Tiltstrike.Game.Flight;
using Tiltstrike.Game.Flow;
using Tiltstrike.Game.Tests.Support;
using Tiltstrike.Platform;
using Tiltstrike.Platform.Hosting;
using Tiltstrike.Platform.Packages.Waypoints;
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Ui;

namespace Tiltstrike.Game.Tests.Enemies;

/// <summary>The shipped endless scene, run headless as the game runs it.</summary>
public sealed class EndlessSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Engine _engine = new(new EngineOptions
    {
        AssetsFolder = RepositoryRoot.Assets,
        ComponentAssemblies = [typeof(flyingEnemy).Assembly],
    });

    public void Dispose() => _engine.Dispose();

    private void Run(float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.1 s is
        // 6 frames and 1.2 s is 72.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            _engine.RunFrame(Frame);
        }
    }

    private ShipController Ship() => _engine.Scenes.FindWithTag(SceneContract.PlayerTag)!.Get<ShipController>()!;

    private List<SceneObject> Fighters()
    {
        var found = new List<SceneObject>();
        _engine.Scenes.FindAllWithTag(SceneContract.EnemyTag, found);
        return found;
    }

    [Fact]
    public void The_campaign_screen_opens_the_endless_scene()
    {
        _engine.Scenes.Load("@CampaignScreen");
        Run(0.1f);

        Assert.True(Hud.Click(_engine, "Endless"));
        // Behind the loading screen, which stays up for a moment first.
        Run(1.2f);

        Assert.Equal("Endless", _engine.Scenes.Active?.Name);
        Assert.Equal("Endless", _engine.Preferences.GetString(PrefKeys.TLN));
    }

    [Fact]
    public void The_run_starts_with_six_fighters_on_routes_a_kill_counter_and_the_first_wall_segment()
    {
        _engine.Scenes.Load("Endless");
        Run(0.1f);

        Assert.True(Ship().InfiniteMode);
        Assert.Equal(6, Fighters().Count);
        Assert.All(Fighters(), f => Assert.NotNull(f.Get<RouteFollower>()!.route));
        Assert.All(Fighters(), f => Assert.True(f.Get<flyingEnemy>()!.InfiniteMode));
        Assert.Equal(FlightNames.KillsCounter + "0", _engine.Scenes.Find("Counter")!.Get<HudText>()!.text);
        var segments = new List<SceneObject>();
        _engine.Scenes.ForEachRoot(root =>
        {
            if (root.Name.StartsWith("WallSegment", StringComparison.Ordinal))
            {
                segments.Add(root);
            }
        });
        SceneObject segment = Assert.Single(segments);
        // The first segment has the collider ahead but none behind.
        Assert.Null(segment.FindChild("Colliders/Behind"));
        Assert.NotNull(segment.FindChild("Colliders/Ahead"));
    }

    [Fact]
    public void The_autopilot_scores_kills_and_the_clock_gains_thirty_seconds_for_each()
    {
        // The session is prepared before it begins, and the scene comes from its settings, so
        // nothing is loaded by hand.
        var session = new Session(_engine, new RunSettings { Scene = "Endless", Headless = true, Autopilot = true });
        GameSession.Prepare(session);
        session.Begin();
        Run(90f);

        ShipController ship = Ship();
        // At least one kill is required, or the clock check below would pass without testing the
        // gain. With two kills the clock should read 120, give or take half a second.
        Assert.True(ship.Kills >= 1, $"{ship.Kills} kills");
        // The clock ran 90 s from 150 and got 30 s back per kill.
        Assert.Equal(150f - 90f + 30f * ship.Kills, ship._time, 0.5f);
    }

    [Fact]
    public void A_lost_ship_keeps_a_better_kill_count_and_posts_it_to_the_board_under_the_player()
    {
        using var board = new TestBoard();
        board.Serve(_engine);
        // A stored best of 2 lies below the 3 kills set further down, so the new count has to
        // replace it.
        _engine.Preferences.SetInt(PrefKeys.Kills, 2);
        // The name contains an equals sign, and the board must return it whole.
        _engine.Preferences.SetString(PrefKeys.player, "Ann=0f");
        _engine.Scenes.Load("Endless");
        Run(0.1f);

        ShipController ship = Ship();
        ship.Kills = 3;
        // Armour is set to zero directly, and the frames run next turn that into a lost ship,
        // which stores the count, posts it and stops the clock.
        ship.armour = 0;
        TestBoard.Run(_engine, 0.1f, Frame);

        Assert.Equal(3, _engine.Preferences.GetInt(PrefKeys.Kills));
        Assert.Equal([("Ann=0f", 3)], board.Entries().Select(e => (e.Name, e.Score)));
        Assert.Equal(0f, _engine.Clock.TimeScale);
    }
}
