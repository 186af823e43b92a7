using System.Globalization;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;
using Tablemate.Formats.Digests;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' paths, digests, small conversions and node helpers; the paths are the running client's folders.</summary>
[LuaClass("Quillbox.Util")]
public class Util
{
    static ClientFolders Folders => ClientServices.Current.Folders;

    public static string DataPath => Folders.DataPath;
    public static string TempCachePath => Folders.TempCachePath;
    public static string BundleDirectory => Folders.BundleDirectory;
    public static string LuaDirectory => Folders.LuaDirectory;
    public static string LanguageDirectory => Folders.LanguageDirectory;
    public static string CacheFilePath => Folders.CacheFilePath;

    public static string AppContentPath(bool isCommon) => Folders.AppContentPath(isCommon);
    public static string AppContentPath() => Folders.AppContentPath();

    public static string GetBundleLocalPathByName(string name) => Folders.GetBundleLocalPathByName(name);
    public static string GetUnityBundleLocalPath(string name) => Folders.GetUnityBundleLocalPath(name);

    public static string HotUpdateInfoUrl => HotUpdateAddress.InfoUrl(ClientServices.Current);

    public static string md5(string source) => Md5.OfText(source);

    public static string md5file(string file)
    {
        try
        {
            return Md5.OfFile(file);
        }
        catch (Exception e)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    public static int Int(object o) => Convert.ToInt32(o, CultureInfo.InvariantCulture);
    public static long Long(object o) => Convert.ToInt64(o, CultureInfo.InvariantCulture);
    public static float Float(object o) => (float)Math.Round(Convert.ToSingle(o, CultureInfo.InvariantCulture), 2, MidpointRounding.ToEven);

    /// <summary>An integer from <paramref name="min"/> up to, not including, <paramref name="max"/>.</summary>
    public static int Random(int min, int max) => System.Random.Shared.Next(min, max);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Random(float min, float max)
    {
        const int steps = 1 << 24;
        return min + (max - min) * System.Random.Shared.Next(0, steps + 1) / steps;
    }

    /// <summary>The part after the last "_".</summary>
    public static string Uid(string uid) => uid[(uid.LastIndexOf('_') + 1)..];

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTime() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>The descendant of <paramref name="go"/> at the path <paramref name="subnode"/>, or none.</summary>
    public static Node? Child(Node go, string subnode) => go.Find(subnode);

    /// <summary>The node at the path <paramref name="subnode"/> under <paramref name="go"/>'s parent, or none.</summary>
    public static Node? Peer(Node go, string subnode) => go.Parent?.Find(subnode);

    public static T? Get<T>(Node go, string subnode) where T : class => Child(go, subnode)?.GetComponent<T>();

    /// <summary>Destroys every <typeparamref name="T"/> on the node, then adds a new one.</summary>
    public static T Add<T>(Node go) where T : Component, new()
    {
        foreach (var old in go.GetComponents<T>().ToList()) old.Destroy();
        return go.AddComponent<T>();
    }

    /// <summary>Destroys all children, last first.</summary>
    public static void ClearChild(Node go)
    {
        for (var i = go.Children.Count - 1; i >= 0; i--) go.Children[i].Destroy();
    }

    /// <summary>Adds the component class <paramref name="classname"/> from <paramref name="assembly"/>; none with an error log when there is no such component class.</summary>
    public static Component? AddComponent(Node go, string assembly, string classname)
    {
        var type = Type.GetType(classname + ", " + assembly);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Logger.Error($"[Util.AddComponent]no component class {classname} in {assembly}");
            return null;
        }
        return go.AddComponent(type);
    }

    /// <summary>The node template at <paramref name="name"/> in the built-in resources, or none with a warning.</summary>
    public static NodeTemplate? LoadPrefab(string name)
    {
        var template = BuiltinResources.Of(GameEngine.Current).Load<NodeTemplate>(name);
        if (template == null) Logger.Warning($"[Util.LoadPrefab]no template {name}");
        return template;
    }

    /// <summary>Calls the script function <paramref name="module"/>.<paramref name="func"/>; none while no script host is registered.</summary>
    public static object?[]? CallMethod(string module, string func, params object?[] args) =>
        PokerClient.Instance?.FindModule<LuaModule>(LuaModule.ModuleName)?.CallFunction(module + "." + func, args);

    public static void Log(string str) => Logger.Log(str);
    public static void LogWarning(string str) => Logger.Warning(str);
    public static void LogError(string str) => Logger.Error(str);

    public static bool CheckEnvironment() => true;

    /// <summary>Calls <paramref name="luafuc"/> with the node whenever it is clicked; a second call replaces the first.</summary>
    public static void AddClick(Node go, LuaFunction luafuc)
    {
        var listener = UIEventListener.Get(go);
        listener.onClick = _ => luafuc.Call(go);
    }

    /// <summary>Frees what is no longer used: managed memory, the bundles queued for closing, then the script VM's garbage.</summary>
    public static void ClearMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        ClientServices.Current.Resources.Update();
        PokerClient.Instance?.FindModule<LuaModule>(LuaModule.ModuleName)?.LuaGC();
    }
}
