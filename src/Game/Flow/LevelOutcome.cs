using Tiltstrike.Platform;

namespace Tiltstrike.Game.Flow;

/// <summary>
/// How the run has gone so far, for the run report: "running" until the overlay first shows success or
/// failure, or the credits load. The first outcome stays.
/// </summary>
public sealed class LevelOutcome
{
    public const string Running = "running";
    public const string Succeeded = "success";
    public const string Failed = "fail";
    public const string Credits = "credits";

    public string Value { get; private set; } = Running;

    public static LevelOutcome Of(Engine engine) => engine.GetOrAddService(static e =>
    {
        var outcome = new LevelOutcome();
        e.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == SceneContract.CreditsScene)
            {
                outcome.Record(Credits);
            }
        };
        return outcome;
    });

    public void Record(string value)
    {
        if (Value == Running)
        {
            Value = value;
        }
    }
}
