using Tiltstrike.Platform.Net;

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
        Assert.False(reachability.IsOnline(1.1));
        Assert.Equal(2, probes);

        up = true;
        reachability.ForcedOffline = true;
        Assert.False(reachability.IsOnline(5));
    }
}
