/*
 * Feeds ServeCommand missing, surplus and out-of-range arguments and expects a UsageException.
 */
using Tablemate.DevServer.Serve;
using Tablemate.Engine.Platform;

namespace Tablemate.Tools.Tests.DevServer;

public sealed class ServeCommandTests
{
    /// <summary>
    /// RemoveEmptyEntries turns the empty string into no arguments at all, not one empty argument.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--root /no/such/tree")]
    [InlineData("--root /tmp --port 70000")]
    [InlineData("--root /tmp --tcp-port -1")]
    [InlineData("--root /tmp extra")]
    [InlineData("--root /tmp --max-upload-kb 0")]
    public void Wrong_arguments_are_usage_errors_before_anything_listens(string args) =>
        Assert.Throws<UsageException>(() => new ServeCommand().Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
}
