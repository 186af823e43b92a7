/*
 * Carries start-up from the package's build stamp to the asset check. RequestHotUpdateData asks
 * for the update information; if that fails, the CDN is asked for another address, which is stored
 * and tried once, and when that fails too SkipHotUpdate goes on without an update. Good
 * information leads to CheckLanguageVersion, which may download a language pack first. These paths
 * end in CheckAssetsComplete, whose argument decides between the run and the update state. The
 * steps share Records.HotUpdateData and the stored settings, and the two Save...Record methods are
 * called after a release from the package.
 */
using Tablemate.Formats.Digests;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tablemate.Engine.Web;
using Tablemate.Formats.Versions;

namespace Tablemate.Client.Startup;

/// <summary>The second half of start-up: the build time stamp, the hot-update information with its CDN fallback, the language pack and the records.</summary>
public sealed partial class AppStartupState
{
    IEnumerator GetAppTimeStamp()
    {
        var text = PackageFiles.ReadText(client.Services.Folders.AppContentPath() + "AppVersion.txt");
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("AppVersion.txt is not a JSON object");
            if (document.RootElement.TryGetProperty("timestamp", out var stamp))
            {
                // The stamp may be a JSON text or a number: "1200" and 1200 both give 1200, while
                // 1.5, true or a value beyond 32 bits is refused. Without a "timestamp" member the
                // field keeps its earlier value.
                var digits = stamp.ValueKind == JsonValueKind.String ? stamp.GetString() : stamp.GetRawText();
                appTimeStamp = int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
                    ? value
                    : throw new InvalidDataException($"AppVersion.txt: timestamp '{digits}' is not a 32-bit integer");
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // An unknown build: a stamp no release has stored, so the packs are released again.
            appTimeStamp = Random.Shared.Next();
            InitFailure.Report(StartupPhase, e);
        }
        yield return null;
    }

    IEnumerator RequestHotUpdateData()
    {
        // Cleared first, so that information from an earlier request is not taken for the answer
        // to this one.
        client.Services.Records.HotUpdateData = null;
        client.Services.Progress.Update(StartupText, -1);
        client.Services.Facebook.LogAppEvent("pj_request_hot_update_info");
        yield return UpdateRequest.Get(HotUpdateAddress.InfoUrl(client.Services), true, OnFinishHotUpdateInfo,
            (_, _) => CoroutineManager.AddCoroutine(RequestHotUpdateCDNURL()));
    }

    IEnumerator RequestHotUpdateCDNURL()
    {
        // This is the last source to ask: if it fails as well, start-up goes on without update
        // information.
        yield return UpdateRequest.Get(client.Services.Settings.CDNHotUpdateURL, false, OnFinishCDNHotUpdateURL, (_, _) => SkipHotUpdate());
    }

    void OnFinishCDNHotUpdateURL(WebRequest callBackWWW)
    {
        Dictionary<string, string>? answer = null;
        try
        {
            answer = JsonSerializer.Deserialize<Dictionary<string, string>>(callBackWWW.Text);
        }
        catch (JsonException e)
        {
            Logger.Warning("CDN address answer is not a JSON object of texts: " + e.Message);
        }
        // All three parts are needed; a JSON null, a failed parse or one absent key skips the
        // update, and the stored address stays as it was.
        if (answer == null || !answer.TryGetValue("protocol", out var protocol) || !answer.TryGetValue("host", out var host) || !answer.TryGetValue("path", out var path))
        {
            SkipHotUpdate();
            return;
        }
        // The parts go to the store before InfoUrl is called again, since that call is handed only
        // the services and not the new address.
        client.Services.Store.SetString(ShellNames.HotUpdateURLProtocolKey, protocol);
        client.Services.Store.SetString(ShellNames.HotUpdateURLHostKey, host);
        client.Services.Store.SetString(ShellNames.HotUpdateURLPathKey, path);
        client.Services.Store.Save();
        // A failure now skips the update instead of asking the CDN again, so the fallback cannot
        // go round in a loop.
        CoroutineManager.AddCoroutine(UpdateRequest.Get(HotUpdateAddress.InfoUrl(client.Services), true, OnFinishHotUpdateInfo, (_, _) => SkipHotUpdate()));
    }

    void OnFinishHotUpdateInfo(WebRequest callBackWWW)
    {
        var body = callBackWWW.Text;
        // A blank body is treated as no information and skipped without a report, unlike a
        // malformed one, which is also reported.
        if (string.IsNullOrWhiteSpace(body))
        {
            SkipHotUpdate();
            return;
        }
        try
        {
            client.Services.Records.HotUpdateData = HotUpdateData.FromJson(body);
        }
        catch (InvalidDataException e)
        {
            SkipHotUpdate();
            InitFailure.Report(StartupPhase, e);
            return;
        }
        client.Services.Store.SetInt(ShellNames.IsSkipHotUpdateKey, 0);
        client.Services.Store.SetString(ShellNames.HotUpdateStringKey, body);
        CoroutineManager.AddCoroutine(CheckLanguageVersion());
    }

    void SkipHotUpdate()
    {
        // An empty record takes the place of the null set when the request began, so later readers
        // find an object. The true passed below sends CheckAssetsComplete to the run state instead
        // of the update state.
        client.Services.Records.HotUpdateData = new HotUpdateData();
        client.Services.Store.SetInt(ShellNames.IsSkipHotUpdateKey, 1);
        client.Services.Progress.Update(StartupText, -1);
        client.Services.Facebook.LogAppEvent("pj_skip_hot_update");
        CoroutineManager.AddCoroutine(CheckAssetsComplete(true));
    }

    IEnumerator CheckLanguageVersion()
    {
        var local = client.Services.Store.GetInt(ShellNames.CSLanguageVersionKey, -1);
        var remote = client.Services.Records.HotUpdateData!.LanguageVersion;
        // A remote version of 0 or less offers no pack. Otherwise any difference leads to a
        // download, a lower number too: local 7 with remote 5 downloads, and so does the -1 of a
        // store without a record.
        if (remote <= 0 || local == remote)
        {
            client.Services.Progress.Update(StartupText, -1);
            yield return CheckAssetsComplete(false);
            yield break;
        }
        yield return DownloadLanguagePack();
    }

    // Checked before it replaces anything: its MD5 from the information when given, its signature when a key is set.
    IEnumerator DownloadLanguagePack()
    {
        var server = client.Services.Records.HotUpdateData!;
        var fetch = new FileFetch(server.GetLanguagePath(), UpdateStage.DownloadPath(ShellNames.CSLanguageZipName),
            new DownloadCheck(server.LanguageMd5.Length > 0 ? server.LanguageMd5 : null, Signed: true), client.Services.CrashReporter);
        yield return fetch.Run();
        if (fetch.Error != null)
        {
            // A full disk goes to the error handler and gets no retry dialog from here.
            if (fetch.DiskFull) PokerClient.DecompressErrorHandler(DecompressReturnCode.SpaceNotEnough, "");
            // The installed texts are whole, so going on without the new ones is offered beside the retry.
            else client.Services.Dialogs.Push("loadError", Localizable.UpgradeError, () => CoroutineManager.AddCoroutine(DownloadLanguagePack()),
                () => CoroutineManager.AddCoroutine(CheckAssetsComplete(false)), Localizable.Retry, Localizable.Skip);
            // This coroutine is over either way; the dialog's choice starts a new one. Skip leaves
            // the recorded version alone, so the next start still sees a difference if the server
            // offers the same pack.
            yield break;
        }
        var result = LanguageFolderSwitch.Replace(fetch.Path);
        // The downloaded pack is removed whether or not the switch succeeded, so a later attempt
        // has to fetch it again.
        File.Delete(fetch.Path);
        if (result == DecompressReturnCode.OK)
        {
            // Recorded only once the new folder is in place: a stop between the two costs another
            // download, where the other order would mark old texts as new.
            client.Services.Store.SetInt(ShellNames.CSLanguageVersionKey, server.LanguageVersion);
            client.Services.Store.Save();
        }
        else if (result == DecompressReturnCode.SpaceNotEnough)
        {
            // Lack of space stops here. Any other failure goes on to the asset check with the
            // version unrecorded, so a later start compares unequal again.
            PokerClient.DecompressErrorHandler(result, "");
            yield break;
        }
        client.Services.Progress.Update(StartupText, -1);
        yield return CheckAssetsComplete(false);
    }

    IEnumerator SaveLanguageVersionRecord()
    {
        try
        {
            var text = PackageFiles.ReadText(client.Services.Folders.AppContentPath(true) + ShellNames.CSLanguageVersionFileName);
            // An empty text is read as JSON null, so it is reported as a missing "Version" and not
            // as a syntax error.
            var record = JsonSerializer.Deserialize<Dictionary<string, int>>(text.Length == 0 ? "null" : text);
            if (record == null || !record.TryGetValue("Version", out var version)) throw new InvalidDataException(ShellNames.CSLanguageVersionFileName + " has no \"Version\"");
            client.Services.Store.SetInt(ShellNames.CSLanguageVersionKey, version);
            client.Services.Store.Save();
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            InitFailure.Report(StartupPhase, e);
        }
        yield break;
    }

    IEnumerator SaveAppVersionRecord()
    {
        try
        {
            // Builds one map from file name to MD5, scripts from the package's list and bundles
            // from the list inside the server info bundle. That bundle is read from the local
            // bundle path, so ReleaseAppZipFile has to run first.
            var listPath = Path.Combine(client.Services.Folders.AppContentPath(false), "zip/code/" + ShellNames.LuaVersionFileName);
            if (!File.Exists(listPath)) throw new FileNotFoundException("the package has no script version list " + listPath);
            var record = VersionRecords.ByName(FileVersionStruct.ParseList(PackageFiles.ReadText(listPath), listPath), listPath)
                .ToDictionary(e => e.Key, e => e.Value.md5, StringComparer.Ordinal);
            var infoBundle = client.Services.Folders.GetBundleLocalPathByName(ShellNames.ServerInfoBundleName);
            foreach (var entry in VersionRecords.ReadBundleVersionList(infoBundle))
                if (!record.TryAdd(entry.name, entry.md5)) throw new InvalidDataException($"{entry.name} is listed twice in the package's version lists");
            VersionRecords.SaveInstalledFiles(record);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            InitFailure.Report(StartupPhase, e);
        }
        // Replaces the -1 that RecoverAppFile stored, so that the next start of the same build
        // finds equal stamps.
        client.Services.Store.SetInt(ShellNames.DeviceTimeStampKey, appTimeStamp);
        client.Services.Store.SetInt(ShellNames.SvnVersionKey, client.Services.Records.ChannelData?.Svn ?? 0);
        client.Services.Store.Save();
        yield return null;
    }
}
