/*
 * Checks that the engine's GetOrAddService runs its factory just when no service of that type is
 * present, and otherwise returns the one already there.
 */
using Tiltstrike.Platform.Tests.Support;

namespace Tiltstrike.Platform.Tests.Packages;

public class PackageTableTests
{
    private sealed class Package(string origin)
    {
        public string Origin { get; } = origin;
    }

    [Fact]
    public void A_package_is_made_once_on_first_use_and_kept()
    {
        using var world = TestWorld.Create();
        int made = 0;

        // Both factories raise the same counter, so a second creation would show in the count as
        // well as in the identity.
        Package first = world.Engine.GetOrAddService(_ => new Package("made " + ++made));
        Package second = world.Engine.GetOrAddService(_ => new Package("made " + ++made));

        Assert.Same(first, second);
        Assert.Equal(1, made);
        Assert.Same(first, world.Engine.GetService<Package>());
    }

    [Fact]
    public void A_package_the_host_put_in_place_is_the_one_used()
    {
        using var world = TestWorld.Create();
        world.Engine.SetService(new Package("host"));

        Package used = world.Engine.GetOrAddService(_ => new Package("made"));

        // Origin tells which instance was returned: "made" would mean that the factory had
        // replaced the host's service.
        Assert.Equal("host", used.Origin);
    }
}
