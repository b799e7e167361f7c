/*
 * Checks whether the machine counts as online, in two layers. Reachability gets a probe function
 * and the time in seconds from its caller, so caching is tested without waiting. InterfaceStates
 * reads a folder with one subfolder per network interface, which these tests build and rewrite in
 * a temporary place.
 */
using Tiltstrike.Platform.Net;
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Net;

public class ReachabilityTests
{
    [Fact]
    public void Forcing_offline_wins_over_the_interfaces_and_readings_are_cached_for_a_second()
    {
        int probes = 0;
        bool up = true;
        var reachability = new Reachability(() =>
        {
            probes++;
            return up;
        });

        Assert.True(reachability.IsOnline(0));
        up = false;
        Assert.True(reachability.IsOnline(0.5));
        // The reading from time 0 is over a second old at 1.1, so the probe runs again; the call
        // at 0.5 reused it, hence two probes.
        Assert.False(reachability.IsOnline(1.1));
        Assert.Equal(2, probes);

        up = true;
        reachability.ForcedOffline = true;
        Assert.False(reachability.IsOnline(5));
    }
}

public class InterfaceStatesTests : IDisposable
{
    private readonly TempFolder _root = new("tiltstrike-net-");

    [Fact]
    public void An_interface_up_other_than_loopback_is_online_and_its_change_is_read_in_place()
    {
        Interface("lo", "772", "unknown");
        Interface("eth0", "1", "up");
        using var states = new InterfaceStates(_root.Path);

        Assert.True(states.AnyUp());
        // The reader already exists and has read this file once, so it must pick up new content
        // and not repeat its first answer.
        Interface("eth0", "1", "down");
        Assert.False(states.AnyUp());
        Interface("eth0", "1", "up");
        Assert.True(states.AnyUp());
    }

    /// <summary>
    /// Type 772 is offline even when up. The state must match as a whole: "upper" starts with "up"
    /// but doesn't count.
    /// </summary>
    [Theory]
    [InlineData("772", "up")]
    [InlineData("1", "unknown")]
    [InlineData("1", "dormant")]
    [InlineData("1", "upper")]
    public void Loopback_and_states_other_than_up_are_offline(string type, string state)
    {
        Interface("if0", type, state);
        using var states = new InterfaceStates(_root.Path);

        Assert.False(states.AnyUp());
    }

    [Fact]
    public void An_interface_that_appears_while_offline_is_found()
    {
        Interface("eth0", "1", "down");
        using var states = new InterfaceStates(_root.Path);
        Assert.False(states.AnyUp());

        Interface("wlan0", "1", "up");

        Assert.True(states.AnyUp());
    }

    [Fact]
    public void Reading_while_online_allocates_nothing()
    {
        Interface("eth0", "1", "down");
        Interface("wlan0", "1", "up");
        using var states = new InterfaceStates(_root.Path);
        // This first read stays outside the count, so one-off work is not charged to the loop.
        states.AnyUp();

        long bytes = ThreadAllocations.Count(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Assert.True(states.AnyUp());
            }
        });

        Assert.Equal(0, bytes);
    }

    private void Interface(string name, string type, string state)
    {
        string folder = _root.Combine(name);
        Directory.CreateDirectory(folder);
        // Both files end in a newline, which the reader must not take as part of the value.
        File.WriteAllText(Path.Combine(folder, "type"), type + "\n");
        File.WriteAllText(Path.Combine(folder, "operstate"), state + "\n");
    }

    public void Dispose() => _root.Dispose();
}
