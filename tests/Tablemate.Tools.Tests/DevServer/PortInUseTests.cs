/*
 * Occupies a loopback port with a listener, then runs each server command on that port and expects
 * exit code 1 and an error message.
 */
using System.Net;
using System.Net.Sockets;
using Tablemate.DevServer.Http;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine.Platform;

namespace Tablemate.Tools.Tests.DevServer;

[Collection(ConsoleCapture.Name)]
public class PortInUseTests
{
    public static TheoryData<string> Commands => new() { "tcp", "http" };

    [Theory, MemberData(nameof(Commands))]
    public void A_port_already_taken_ends_the_command_with_a_clear_error_instead_of_a_crash(string command)
    {
        // Port 0 lets the system choose a free port, which stays taken until the test ends.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString();
        IToolCommand tool = command == "tcp" ? new TcpCommand() : new HttpCommand();
        var error = ConsoleCapture.Error(() => Assert.Equal(1, tool.Run(["--port", port])));
        Assert.Contains("cannot serve", error);
    }
}
