/*
 * Ties three statements of one identity together: AppIdentity, the game assembly's version cut to
 * three parts, and the demo seed of the servers.
 */
using CorvelGames;
using Pylo.Servers;

namespace Pylo.Tests.Promotion;

public class AppIdentityTests
{
    [Fact]
    public void The_identity_the_servers_know_is_the_game_assembly_version()
    {
        Assert.Equal(AppIdentity.Version, typeof(InGame_PopupPause).Assembly.GetName().Version!.ToString(3));
        Assert.Equal((AppIdentity.BundleId, AppIdentity.Version), (DemoSeed.GameBundleId, DemoSeed.GameVersion));
    }
}
