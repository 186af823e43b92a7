using Tablemate.DevServer.Serve;
using Tablemate.Engine.Platform;

namespace Tablemate.Tools.Tests.DevServer;

public sealed class ServeCommandTests
{
    [Theory]
    [InlineData(new string[0])]
    [InlineData(new[] { "--root", "/no/such/tree" })]
    [InlineData(new[] { "--root", "/tmp", "--port", "70000" })]
    [InlineData(new[] { "--root", "/tmp", "--tcp-port", "-1" })]
    [InlineData(new[] { "--root", "/tmp", "extra" })]
    public void Wrong_arguments_are_usage_errors_before_anything_listens(string[] args) =>
        Assert.Throws<UsageException>(() => new ServeCommand().Run(args));
}
