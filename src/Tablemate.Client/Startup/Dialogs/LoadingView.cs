using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Startup.Dialogs;

/// <summary>The loading panel's behaviour: shows the progress reports of the client host and the app's version.</summary>
public sealed class LoadingView : Behaviour
{
    public UILabel? progressTips;
    public UILabel? versionLabel;
    public UIProgressBar? progressBar;

    protected override void Awake()
    {
        progressTips = Node.Find("ContentPanel/Label")?.GetComponent<UILabel>();
        versionLabel = Node.Find("ContentPanel/Version")?.GetComponent<UILabel>();
        progressBar = Node.Find("ContentPanel/Progress")?.GetComponent<UIProgressBar>();
        if (versionLabel != null && ClientServices.Of(Engine).Records.ChannelData is { } channel) versionLabel.Text = VersionLine(channel);
    }

    /// <summary>"V1.2_DevelopmentMode" in debug builds, else version, branch and installed data version.</summary>
    public static string VersionLine(LocalChannelData channel) => ClientServices.Current.Switches.DebugMode
        ? string.Format("V{0}_DevelopmentMode", channel.Version)
        : string.Format("V{0}_{1}_{2}", channel.Version, channel.Branch, ClientServices.Current.Store.GetInt(ShellNames.SvnVersionKey, channel.Svn));

    protected override void OnEnable() => ClientServices.Of(Engine).Progress.Listeners += UpdateInfoAndProgress;

    protected override void OnDisable() => ClientServices.Of(Engine).Progress.Listeners -= UpdateInfoAndProgress;

    static string Percent(float progress) => progress >= 0 ? ((int)MathF.Round(progress * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "% " : "";

    /// <summary>A download shows its share done in front of its sizes while the bar is up: "42% 0.30MB/0.71MB（1.2MB/s）".</summary>
    public void UpdateInfoAndProgress(string info, float progress, bool isDownload, string sizeStr, string speedStr)
    {
        if (progressTips != null)
            progressTips.Text = !isDownload ? info : Percent(progress) + (string.IsNullOrEmpty(speedStr) ? sizeStr : sizeStr + "（" + speedStr + "）");
        if (progressBar == null) return;
        progressBar.Node.SetActive(progress >= 0);
        if (progress >= 0) progressBar.Value = progress;
    }
}
