using Tablemate.Client.Diagnostics;

namespace Tablemate.Client.Tests.Diagnostics;

public sealed class LogRedactionTests
{
    [Theory]
    [InlineData("login token=abc123XYZ&uid=7", "login token=[redacted]&uid=7")]
    [InlineData("""{"uid":7,"purchaseToken":"opaque-token.value","sku":"gem"}""", """{"uid":7,"purchaseToken":"[redacted]","sku":"gem"}""")]
    [InlineData("""iap result {"receipt": "MIIT1gYJKoZIhvcNAQcC"}""", """iap result {"receipt": "[redacted]"}""")]
    [InlineData("Authorization: Bearer eyJhbGciOi.eyJzdWIi.sig", "Authorization: [redacted]")]
    [InlineData("SetEncrypt key 0123456789abcdef done", "SetEncrypt key [redacted] done")]
    [InlineData("client token fb|1234567890 in a sentence", "client token [redacted] in a sentence")]
    [InlineData("tokens left: none", "tokens left: none")]
    [InlineData("HeardBeatUpdate rtt=35 ms", "HeardBeatUpdate rtt=35 ms")]
    [InlineData("login token=0123456789abcdef", "login token=[redacted]")]
    public void Secrets_are_masked_and_ordinary_text_is_left_alone(string line, string expected) =>
        Assert.Equal(expected, LogRedaction.Redact(line, ["0123456789abcdef", "fb|1234567890", "short"]));

    [Fact]
    public async Task A_key_a_script_switched_to_is_masked_in_lines_logged_from_any_thread()
    {
        var client = new TcpClient();
        client.UseEncryption(true, "a1b2c3d4e5f60718");
        var fromWorker = await Task.Run(() => LogRedaction.Redact("send with a1b2c3d4e5f60718"));
        Assert.Equal("send with [redacted]", fromWorker);
    }
}
