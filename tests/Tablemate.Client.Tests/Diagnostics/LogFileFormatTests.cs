using Tablemate.Client.Diagnostics;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Diagnostics;

public sealed class LogFileFormatTests
{
    [Fact]
    public void Every_line_of_a_message_is_either_stamped_or_an_indented_continuation()
    {
        var text = RollingLogFile.Format(new LogEntry(LogSeverity.Error, "Tick failed: boom\r\n   at A.B()\n\nend"), new DateTime(2026, 12, 24, 9, 5, 7, 31));
        Assert.Equal("2026-12-24 09:05:07.031 error Tick failed: boom\n       at A.B()\n    \n    end", text);
    }
}
