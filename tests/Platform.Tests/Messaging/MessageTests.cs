/*
 * Checks how operations are called by name on components: sent to one object, sent up through its
 * ancestors, or called on one component with a text argument. Each test builds its own world,
 * sends, then reads what the receivers recorded and how many errors the engine's log holds. The
 * small receivers at the end record calls in public fields, so a lost or doubled delivery shows as
 * a wrong number.
 */
using Tiltstrike.Platform.Scenes;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Messaging;

public class MessageTests
{
    [Fact]
    public void A_message_reaches_every_component_of_the_object_that_has_the_operation()
    {
        using var world = TestWorld.Create();
        SceneObject target = world.Make("Target");
        var first = target.Attach<Probe>();
        // A component without the operation sits between two that have it; it must neither stop
        // the delivery nor add an error.
        target.Attach<Inert>();
        var second = target.Attach(new Probe { label = "b" });

        target.Send("ApplyDMG", 3);

        Assert.Contains("dmg 3", first.journal);
        Assert.Contains("b:dmg 3", ((Probe)second).journal);
        Assert.Equal(0, world.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Sending_upward_reaches_the_object_and_each_ancestor()
    {
        using var world = TestWorld.Create();
        var root = world.Make("Ship").Attach(new Probe { label = "ship" });
        SceneObject hull = world.Make("Hull", root.Object.Transform);
        SceneObject plate = world.Make("Plate", hull.Transform);

        // The receiver is two levels up, so the message has to climb past Hull and can't stop at
        // the direct parent.
        plate.SendUpward("ApplyDMG", 2, requireReceiver: false);

        Assert.Contains("ship:dmg 2", ((Probe)root).journal);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_message_without_a_receiver_is_an_error_only_when_required(bool required, int errors)
    {
        using var world = TestWorld.Create();
        SceneObject target = world.Make("UI");
        target.Attach<Inert>();

        // The flag has to land in requireReceiver, not travel as the message's argument, or both
        // cases would log the same number of errors.
        target.Send("Success", required);

        Assert.Equal(errors, world.Engine.Log.ErrorCount);
        if (required)
        {
            Assert.Contains("Message \"Success\" sent to \"UI\" has no receiver", world.Engine.Log.Lines[^1].Text);
        }
    }

    [Fact]
    public void An_int_argument_reaches_a_float_operation_and_a_no_argument_operation_ignores_it()
    {
        using var world = TestWorld.Create();
        var receiver = world.Make("R").Attach<WideningReceiver>();

        // The int 4 is widened to 4f for the float parameter, while the 9 sent to Ping is dropped
        // because Ping takes nothing.
        receiver.Object.Send("ApplyShake", 4);
        receiver.Object.Send("Ping", 9);

        Assert.Equal(4f, receiver.shake);
        Assert.Equal(1, receiver.pings);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_failing_receiver_is_one_error_line_and_the_others_still_receive(bool withArgument, bool upward)
    {
        using var world = TestWorld.Create();
        SceneObject ship = world.Make("Ship");
        // Attached ahead of the counting receiver, so a delivery in that order meets the exception
        // first and still has to go on.
        ship.Attach<JammedReceiver>();
        var after = ship.Attach<WideningReceiver>();
        // Upward cases start at a child with no receiver of its own, so both receivers are reached
        // only by climbing.
        SceneObject target = upward ? world.Make("Hull", ship.Transform) : ship;

        switch ((withArgument, upward))
        {
            case (false, false): target.Send("Ping"); break;
            case (true, false): target.Send("Ping", 5); break;
            case (false, true): target.SendUpward("Ping"); break;
            case (true, true): target.SendUpward("Ping", 5); break;
        }

        Assert.Equal(1, after.pings);
        // One error in total also means that a receiver that throws still counts as a receiver: no
        // second line says there was none.
        Assert.Equal(1, world.Engine.Log.ErrorCount);
        Assert.Equal("Message \"Ping\" to JammedReceiver on \"Ship\" failed: InvalidOperationException: jammed", world.Engine.Log.Lines[^1].Text);
    }

    [Fact]
    public void A_message_without_an_argument_does_not_reach_an_operation_that_takes_one()
    {
        using var world = TestWorld.Create();
        var receiver = world.Make("R").Attach<TakesAnything>();

        // Were Take called with null here, the list would hold two entries instead of one.
        receiver.Object.Send("Take", requireReceiver: false);
        receiver.Object.Send("Take", "cargo", requireReceiver: false);

        Assert.Equal(["cargo"], receiver.taken);
    }

    [Fact]
    public void A_bound_operation_takes_its_argument_as_text()
    {
        using var world = TestWorld.Create();
        var probe = world.Make("P").Attach<Probe>();

        Assert.True(world.Engine.CallOperation(probe, "Say", "hello"));
        Assert.True(world.Engine.CallOperation(probe, "Ping", null));
        // An unknown name is answered with false, not an exception.
        Assert.False(world.Engine.CallOperation(probe, "Missing", null));

        // The filter drops whatever else the probe noted but keeps the order of the two calls.
        Assert.Equal(["say hello", "ping"], probe.journal.Events().Where(e => e is "say hello" or "ping"));
    }
}

public sealed class WideningReceiver : Component
{
    public float shake;
    public int pings;

    public void ApplyShake(float amount) => shake += amount;

    public void Ping() => pings++;
}

public sealed class JammedReceiver : Component
{
    public void Ping() => throw new InvalidOperationException("jammed");
}

public sealed class TakesAnything : Component
{
    public List<object> taken = [];

    public void Take(object thing) => taken.Add(thing);
}
