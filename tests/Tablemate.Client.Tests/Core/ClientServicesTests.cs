/*
 * Pins down that ClientServices.Of makes one set per engine and keeps returning it, and that
 * AttachTo returns the set it attaches and replaces that engine's set without touching another's.
 */
using Tablemate.Engine;

namespace Tablemate.Client.Tests.Core;

public class ClientServicesTests
{
    [Fact]
    public void Each_engine_has_its_own_set_and_an_attached_set_replaces_the_one_made_on_first_use()
    {
        var first = new GameEngine();
        var second = new GameEngine();
        var made = ClientServices.Of(first);
        var other = ClientServices.Of(second);

        Assert.Same(made, ClientServices.Of(first));
        Assert.NotSame(made, other);

        var attached = new ClientServices().AttachTo(first);
        Assert.Same(attached, ClientServices.Of(first));
        Assert.Same(other, ClientServices.Of(second));
        Assert.Same(attached, ClientServices.Of(first));
    }
}
