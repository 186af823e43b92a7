using Tablemate.Client.Diagnostics;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Tests.Diagnostics;

public sealed class LogManagerTests
{
    readonly GameEngine engine = new(new EnginePaths(Path.GetTempPath(), Path.GetTempPath()));
    readonly LogManager console = new(listenToEngineLog: false);
    DebugOverlay Overlay => DebugOverlay.Of(engine);

    public LogManagerTests()
    {
        new Node("LogManager", null, engine).AddComponent(console);
        engine.RunFrame(0.03f);
    }

    void Log(LogSeverity severity, string text)
    {
        console.Receive(new LogEntry(severity, text));
        engine.RunFrame(0.03f);
    }

    [Theory]
    [InlineData(LogSeverity.Info, "plain line")]
    [InlineData(LogSeverity.Warning, "a warning")]
    [InlineData(LogSeverity.Error, "send failed: HeardBeatUpdate timed out")]
    [InlineData(LogSeverity.Error, "下载头像失败 404")]
    public void Lines_that_are_not_errors_or_are_known_harmless_open_no_window(LogSeverity severity, string text)
    {
        Log(severity, text);
        Assert.Null(Overlay.Console);
    }

    [Fact]
    public void Errors_of_one_frame_are_shown_one_at_a_time_in_arrival_order()
    {
        foreach (var n in new[] { "one", "two", "three" }) console.Receive(new LogEntry(LogSeverity.Error, n));
        engine.RunFrame(0.03f);
        Assert.Equal("Error\n\none\n\n", Overlay.Console!.Text);
        Overlay.Console.Close();
        Assert.Equal("Error\n\ntwo\n\n", Overlay.Console!.Text);
        Overlay.Console.Close();
        Assert.Equal("Error\n\nthree\n\n", Overlay.Console!.Text);
        Overlay.Console.Close();
        Assert.Null(Overlay.Console);
        Assert.False(console.IsWindowOpen);
    }

    [Fact]
    public void Clearing_drops_every_waiting_error()
    {
        foreach (var n in new[] { "one", "two", "three" }) console.Receive(new LogEntry(LogSeverity.Error, n));
        engine.RunFrame(0.03f);
        Overlay.Console!.Clear();
        engine.RunFrame(0.03f);
        Assert.Null(Overlay.Console);
        Assert.Equal(0, console.Waiting);
    }

    [Fact]
    public void An_exception_in_the_log_is_shown_with_its_stack_apart()
    {
        Log(LogSeverity.Error, "Tick failed: System.InvalidOperationException: bad\n   at A.B()\n   at C.D()");
        Assert.Equal("Exception\n\nTick failed: System.InvalidOperationException: bad\n\n   at A.B()\n   at C.D()", Overlay.Console!.Text);
    }
}
