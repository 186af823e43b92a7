namespace Tablemate.Client.Tests.Localization;

public class LanguageTextFilesTests
{
    // One fixture with every line kind: section heads with and without ".prefab", entries with escapes and an
    // inner separator, an empty line and a line without separator ending sections, lines between sections.
    const string LabelFile =
        "stray line before any section\r\n" +
        "-------- Prefab:UI/Login/LoginPanel.prefab\r\n" +
        "LoginPanel/Bg/Title = \"Welcome\\nback\"\r\n" +
        "LoginPanel/Bg/Hint = \"a = b\"\r\n" +
        "LoginPanel/Bg/Quote = \"say \\\"hi\\\" \\u4f60\\u597d\\t!\"\r\n" +
        "\r\n" +
        "ignored = \"between sections\"\r\n" +
        "-------- Prefab:UI/Shop/ShopPanel\r\n" +
        "ShopPanel/Buy = \"购买\"\r\n" +
        "this line ends the section\r\n" +
        "ShopPanel/Late = \"not read\"\r\n";

    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n")]
    public void Label_file_reads_the_same_with_either_line_end(string lineEnd)
    {
        var labels = LanguageTextFiles.ParseLabels(LabelFile.Replace("\r\n", lineEnd), "PrefabLabelIn_EN");

        Assert.Equal(["UI/Login/LoginPanel", "UI/Shop/ShopPanel"], labels.Keys);
        var login = labels["UI/Login/LoginPanel"];
        Assert.Equal("Welcome\nback", login["LoginPanel/Bg/Title"]);
        Assert.Equal("a = b", login["LoginPanel/Bg/Hint"]);
        Assert.Equal("say \"hi\" 你好\t!", login["LoginPanel/Bg/Quote"]);
        Assert.Equal(3, login.Count);
        Assert.Equal(new Dictionary<string, string> { ["ShopPanel/Buy"] = "购买" }, labels["UI/Shop/ShopPanel"]);
    }

    [Theory]
    [InlineData("-------- Prefab:A\nA/x = \"1\"\nA/x = \"2\"\n", "appears twice in its section")]
    [InlineData("-------- Prefab:A\nA/x = \"1\"\n\n-------- Prefab:A.prefab\n", "section \"A\" appears twice")]
    public void Label_file_repeats_are_errors(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => LanguageTextFiles.ParseLabels(text, "PrefabLabelIn_EN"));
        Assert.Contains(message, e.Message);
        Assert.Contains("PrefabLabelIn_EN", e.Message);
    }

    [Fact]
    public void Builtin_texts_keep_everything_after_the_first_separator()
    {
        var map = LanguageTextFiles.ParseBuiltinTexts("Retry = \"重试\"\nUpgradeTips = \"Download {0} = now?\"\n", "CSLocalizable_EN.txt");
        Assert.Equal("重试", map["Retry"]);
        Assert.Equal("Download {0} = now?", map["UpgradeTips"]);
    }

    [Theory]
    [InlineData("Retry = \"a\"\nbroken line\n", "CSLocalizable_EN.txt:2")]
    [InlineData("Retry = \"a\"\nRetry = \"b\"", "key \"Retry\" appears twice")]
    [InlineData("Retry = \"a\"\n\nSkip = \"b\"", "CSLocalizable_EN.txt:2")]
    public void Builtin_text_faults_name_the_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => LanguageTextFiles.ParseBuiltinTexts(text, "CSLocalizable_EN.txt"));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(@"plain", "plain")]
    [InlineData(@"tail\", "tail\\")]
    [InlineData(@"\u00e9t\u00E9", "été")]
    [InlineData(@"\u12", "\\u12")]
    [InlineData(@"keep \q as is", "keep \\q as is")]
    public void Unescape_never_loses_text(string raw, string expected) =>
        Assert.Equal(expected, LanguageTextFiles.Unescape(raw));
}
