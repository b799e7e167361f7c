/*
 * Exercises rebinding against the shipped input map, loaded fresh for each case so that edits made
 * by one never reach another. An action is looked up by its id, a new key or pad control is bound
 * into the config in place, and the result is checked twice: through the returned RebindResult and
 * by reading the binding back from the same config. A control owned by another action is traded
 * for the one being given up, while a reserved control is refused and leaves the action as it was.
 */
using Tiltstrike.Platform.Input;

namespace Tiltstrike.Platform.Tests.Input;

/// <summary>Rebinding over the shipped input map: a taken control is swapped, never doubled; the game's own keys are refused.</summary>
public class BindingsTests
{
    private static InputMapConfig Shipped() => InputMapConfig.Load(Path.Combine(RepositoryRoot.Assets, InputMapConfig.FileName));

    [Theory]
    [InlineData("Fire3", "E", true, "Fire2", "Space")]
    [InlineData("SteerLeft", "D", true, "SteerRight", "A")]
    [InlineData("Boost", "Z", true, null, null)]
    [InlineData("Fire3", "Space", true, null, null)]
    [InlineData("Fire3", "Escape", false, null, null)]
    [InlineData("Dodge", "F12", false, null, null)]
    public void A_key_taken_by_another_action_is_swapped_and_a_kept_key_is_refused(string id, string key, bool done, string? other, string? othersNewKey)
    {
        InputMapConfig config = Shipped();
        BindableAction action = Bindings.Find(id)!;
        // Read before binding, because BindKey edits this same config; a refused key must leave
        // exactly this value behind.
        Key before = Bindings.KeyOf(config, action)!.Value;

        RebindResult result = Bindings.BindKey(config, action, Enum.Parse<Key>(key));

        Assert.Equal(done, result.Done);
        Assert.Equal(done ? Enum.Parse<Key>(key) : before, Bindings.KeyOf(config, action));
        if (other is not null)
        {
            Assert.Equal(Enum.Parse<Key>(othersNewKey!), Bindings.KeyOf(config, Bindings.Find(other)!));
            Assert.Contains("SWAPPED", result.Message, StringComparison.Ordinal);
        }
        // Never silently doubled: each key drives one action at most.
        var owners = Bindings.Actions.SelectMany(a => a.Lists(config).SelectMany(l => l).Where(s => s.Kind == SourceKind.Key).Distinct().Select(s => (a.Id, s)));
        // Distinct has already folded repeats within one action, which may hold a key in more than
        // one list, as steering does in the tilt and in an axis. A group of two here therefore
        // means two different actions share a key.
        Assert.All(owners.GroupBy(o => o.s), g => Assert.Single(g));
    }

    [Fact]
    public void Steering_keys_move_the_tilt_and_the_named_axis_together()
    {
        InputMapConfig config = Shipped();

        Bindings.BindKey(config, Bindings.Find("SteerUp")!, Key.I);

        // The new key takes the first place in both lists. If only one were edited, the tilt and
        // the "Vertical" axis would answer to different keys.
        Assert.Equal(new InputSource(SourceKind.Key, (int)Key.I), config.Tilt.Up[0]);
        Assert.Equal(new InputSource(SourceKind.Key, (int)Key.I), config.Axes["Vertical"].Positive[0]);
        Assert.DoesNotContain(new InputSource(SourceKind.Key, (int)Key.W), config.Tilt.Up);
    }

    [Theory]
    [InlineData("Boost", "pad:B", true, "Brake", "pad:A")]
    [InlineData("Fire3", "pad:Start", false, null, null)]
    [InlineData("Fire2", "pad:X", true, null, null)]
    public void Pad_controls_swap_the_same_way_and_Start_stays_the_pause(string id, string control, bool done, string? other, string? othersNew)
    {
        InputMapConfig config = Shipped();
        BindableAction action = Bindings.Find(id)!;

        RebindResult result = Bindings.BindPad(config, action, InputSource.Parse(control)!.Value);

        Assert.Equal(done, result.Done);
        if (done)
        {
            // Read back only on success; for a refused control this case checks nothing beyond
            // Done.
            Assert.Equal(InputSource.Parse(control), Bindings.PadOf(config, action));
        }
        if (other is not null)
        {
            Assert.Equal(InputSource.Parse(othersNew!), Bindings.PadOf(config, Bindings.Find(other)!));
        }
    }
}
