using Tablemate.Engine;
using Tablemate.Engine.Animation;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Audio;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' asset loading, over the running client's asset manager; the instance only groups a few calls.</summary>
[LuaClass("Corvane.ResourceManager")]
public class ResourceManager
{
    static ResourceManager? m_pInstance;

    static AssetManager Assets => ClientServices.Current.Resources;

    public static ResourceManager getInstance() => m_pInstance ??= new ResourceManager();

    /// <summary>Reported for every asset passed through the finishing step.</summary>
    public static TablemateDelegates.ObjectDelegate? InitCallBack { get => Assets.InitCallBack; set => Assets.InitCallBack = value; }

    public static string GetRealAssetPath(string path) => Assets.GetRealAssetPath(path);

    public NodeTemplate? Load(string path) => Assets.Load(path);
    public byte[]? LoadTexture2D(string path) => Assets.LoadTexture2D(path);
    public AudioClip? LoadAudio(string path, bool isAB) => Assets.LoadAudio(path, isAB);

    public static string LoadTextAsset(string path) => Assets.LoadTextAsset(path);
    public static string LoadTextAssetBundle(string filePath, string textassetName) => Assets.LoadTextAssetBundle(filePath, textassetName);

    public static Node? LoadAndInstance(string path) => Assets.LoadAndInstance(path);
    public static Node? LoadAndInstance(string path, string name, Transform? parentTransform) => Assets.LoadAndInstance(path, name, parentTransform);
    public static Node? LoadAndInstance(string path, string name, Node? parentObject) => Assets.LoadAndInstance(path, name, parentObject);
    public static Node? LoadAndInstanceInBundle(string path) => Assets.LoadAndInstanceInBundle(path);
    public static Node? LoadAndInstanceInBundle(string path, string name) => Assets.LoadAndInstanceInBundle(path, name);
    public static Node? LoadAndInstanceInBundle(string path, string name, Transform? parentTransform) => Assets.LoadAndInstanceInBundle(path, name, parentTransform);
    public static Node? InstanceGameObject(NodeTemplate template, string name, Transform? parentTransform) => Assets.InstanceGameObject(template, name, parentTransform);

    public static object? LoadAsync(string name, string typeStr = "") => Assets.LoadAsync(name, typeStr);
    public static Texture2D? LoadTexture(string path) => Assets.LoadTexture(path);
    public static AnimationClip? LoadAnimation(string path) => Assets.LoadAnimation(path);

    /// <summary>Plays the clip at <paramref name="animationPath"/> on the node under <paramref name="animationKey"/>, adding player and clip as needed.</summary>
    public static void PlayAnimation(Node obj, string animationKey, string animationPath) => Assets.PlayAnimation(obj, animationKey, animationPath);

    public static void GCPrefab() => Assets.GCPrefab();
    public static void GCPrefab(string name) => Assets.GCPrefab(name);

    public static void OnRelease()
    {
        m_pInstance = null;
        Assets.OnRelease();
    }
}
