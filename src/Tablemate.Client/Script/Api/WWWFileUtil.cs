/*
 * Passes script calls on to the web cache of the running client and keeps no download state of its
 * own. Static and instance members therefore reach the same cache, which is looked up again on
 * each access.
 */
using Tablemate.Engine.Tasks;
using Tablemate.Engine.Ui;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' web file cache: downloads of texts, images and video files, results through the Lua entry points.</summary>
[LuaClass("WWWFileUtil")]
public sealed class WWWFileUtil
{
    static WWWFileUtil? instance;

    public static WWWFileUtil Instance => instance ??= new WWWFileUtil();

    /// <summary>The running client's cache.</summary>
    static WebFileCache Cache => ClientServices.Current.WebCache;

    /// <summary>
    /// Hands out the cache's own property result, not a map kept by this object.
    /// </summary>
    public Dictionary<string, FrameTask> downloadingMap => Cache.downloadingMap;

    public static void DownloadText(string url) => Cache.DownloadText(url);
    public static void DownloadTexture(string url) => Cache.DownloadTexture(url, "");
    public static void DownloadTexture(string url, string nativePath) => Cache.DownloadTexture(url, nativePath);
    public static void DownloadMP4(string url, string localUrl) => Cache.DownloadMP4(url, localUrl);
    /// <summary>
    /// Calls a static method of the cache class, so no running client is looked up here.
    /// </summary>
    public static bool SetTextureFromCache(UITexture comp, string nativePath) => WebFileCache.SetTextureFromCache(comp, nativePath);
    public void AddDownloadCoroutine(string url, FrameTask ie) => Cache.AddDownloadCoroutine(url, ie);
    public void RemoveDownloadCoroutine(string url, bool isStopCoroutine) => Cache.RemoveDownloadCoroutine(url, isStopCoroutine);
}
