using Tablemate.Engine;

namespace Tablemate.Client.Script;

/// <summary>Hands the web cache's results to the scripts' "LuaAPI.OnTextDownload" and "LuaAPI.OnTextureDownload".</summary>
public sealed class LuaDownloadResults : Resources.IDownloadResults
{
    public void OnText(string url, int result, string text) => LuaModule.HandleTextDownload(url, result, text);
    public void OnTexture(string url, int result, Texture2D texture) => LuaModule.HandleTextureDownload(url, result, texture);
}
