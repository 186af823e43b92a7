/*
 * Checks which addresses UrlOpener hands to the desktop and how LocaleCodes splits locale names. A
 * runner that records starts takes the place of real processes, so a test can see the exact
 * program and arguments, or that nothing was started. Refusals must also leave a warning in the
 * log.
 */
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform.Desktop;

namespace Tablemate.Engine.Tests.Desktop;

public class UrlOpenerTests
{
    /// <summary>Records what would be started instead of starting it.</summary>
    sealed class RecordingRunner(bool openerInstalled = true) : ProcessRunner
    {
        public readonly List<string[]> Started = [];
        /// <summary>
        /// Null is how a program that is not installed is reported.
        /// </summary>
        public override string? Find(string program) => openerInstalled ? "/usr/bin/" + program : null;
        public override bool Start(string program, params string[] args)
        {
            // The program comes first and its arguments after it, so started[1..] below is the
            // argument list.
            Started.Add([program, .. args]);
            return true;
        }
    }

    /// <summary>
    /// The http, https and mailto schemes pass, in upper or lower case. Other schemes, plain paths
    /// and empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/a b?q=1;rm -rf", true)]
    [InlineData("http://127.0.0.1:6688/", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("tablemate://open", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_addresses_are_opened(string address, bool opened)
    {
        var runner = new RecordingRunner();
        using var log = EngineLog.Capture();
        Assert.Equal(opened, new UrlOpener(runner).Open(address));
        if (!opened)
        {
            Assert.Empty(runner.Started);
            Assert.True(log.Contains(LogSeverity.Warning, "not opened"));
            return;
        }
        var started = Assert.Single(runner.Started);
        Assert.Equal("/usr/bin/xdg-open", started[0]);
        Assert.Equal(new Uri(address).AbsoluteUri, Assert.Single(started[1..]));
    }

    [Fact]
    public void Without_an_opener_the_address_is_refused_with_a_log_line()
    {
        var runner = new RecordingRunner(openerInstalled: false);
        using var log = EngineLog.Capture();
        // The address itself is acceptable, so the refusal comes from the missing opener alone.
        Assert.False(new UrlOpener(runner).Open("https://example.org"));
        Assert.Empty(runner.Started);
        Assert.True(log.Contains(LogSeverity.Warning, "no desktop opener"));
    }

    /// <summary>
    /// The encoding after the dot and the modifier after the @ are dropped: "pt_BR.utf8@euro" gives
    /// pt and BR. Without an underscore the country is empty.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh", "CN")]
    [InlineData("en_US", "en", "US")]
    [InlineData("de", "de", "")]
    [InlineData("pt_BR.utf8@euro", "pt", "BR")]
    public void Locale_names_give_language_and_country(string locale, string language, string country) =>
        Assert.Equal((language, country), LocaleCodes.Parse(locale));

    /// <summary>
    /// These names state no language, so the result is null and not a pair of empty strings.
    /// </summary>
    [Theory]
    [InlineData("C")]
    [InlineData("POSIX")]
    [InlineData("")]
    public void Neutral_locales_give_nothing(string locale) => Assert.Null(LocaleCodes.Parse(locale));
}
