using Tablemate.Formats.Updates;

namespace Tablemate.Client.Startup;

/// <summary>Where the shell keeps its files, formed from the three folders it works in; every folder text ends in "/".</summary>
public sealed class ClientFolders(AppFolders folders)
{
    static readonly string AppFolderName = ShellNames.AppName.ToLowerInvariant();

    public AppFolders Roots { get; } = folders;

    public string DataPath { get; } = folders.DataDir + "/" + AppFolderName + "/";
    public string TempCachePath { get; } = folders.TempCacheDir + "/" + AppFolderName + "/";
    public string BundleDirectory => DataPath + "AssetBundle/";
    public string LuaDirectory => DataPath + "lua/";
    public string LanguageDirectory => DataPath + "CSLanguage/";
    public string CacheFilePath => TempCachePath + "CacheFile/";

    /// <summary>The package folder, or its platform folder ("android/") unless <paramref name="isCommon"/>.</summary>
    public string AppContentPath(bool isCommon = false) => isCommon ? Roots.PackageDir + "/" : Roots.PackageDir + "/" + UpdateTreeNames.Platform + "/";
    public string StreamingBundleDirectory => AppContentPath() + "zip/ab/";

    public string GetBundleLocalPathByName(string name) => BundleDirectory + name + ".assetbundle";
    public string GetUnityBundleLocalPath(string name) => BundleDirectory + name;
    public string GetUnityBundleStreamingPath(string name) => StreamingBundleDirectory + name;
}
