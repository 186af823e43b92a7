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

    /// <summary>The one instance; its operations act on the running client.</summary>
    public static ResourceManager getInstance() => m_pInstance ??= new ResourceManager();

    /// <summary>Reported for every asset passed through the finishing step.</summary>
    public static TablemateDelegates.ObjectDelegate? InitCallBack { get => Assets.InitCallBack; set => Assets.InitCallBack = value; }

    /// <summary>In debug builds the per-app variant "Name@@app" of a built-in asset when one exists; otherwise the path.</summary>
    public static string GetRealAssetPath(string path) => Assets.GetRealAssetPath(path);

    /// <summary>The built-in template at the path, or none.</summary>
    public NodeTemplate? Load(string path) => Assets.Load(path);
    /// <summary>The built-in texture as JPEG bytes at quality 100, or none.</summary>
    public byte[]? LoadTexture2D(string path) => Assets.LoadTexture2D(path);
    /// <summary>An audio clip from a bundle (isAB) or the built-in resources, through the finishing step.</summary>
    public AudioClip? LoadAudio(string path, bool isAB) => Assets.LoadAudio(path, isAB);

    /// <summary>The text of a built-in text asset, "" when missing.</summary>
    public static string LoadTextAsset(string path) => Assets.LoadTextAsset(path);
    /// <summary>The text of one text asset of a bundle file, which is closed again; "" when missing.</summary>
    public static string LoadTextAssetBundle(string filePath, string textassetName) => Assets.LoadTextAssetBundle(filePath, textassetName);

    /// <summary>A new instance of the built-in template in the player's language, named and parented when asked; none with an error.</summary>
    public static Node? LoadAndInstance(string path) => Assets.LoadAndInstance(path);
    public static Node? LoadAndInstance(string path, string name, Transform? parentTransform) => Assets.LoadAndInstance(path, name, parentTransform);
    public static Node? LoadAndInstance(string path, string name, Node? parentObject) => Assets.LoadAndInstance(path, name, parentObject);
    /// <summary>An asset loaded through LoadAsync as a new instance, named and parented when asked.</summary>
    public static Node? LoadAndInstanceInBundle(string path) => Assets.LoadAndInstanceInBundle(path);
    public static Node? LoadAndInstanceInBundle(string path, string name) => Assets.LoadAndInstanceInBundle(path, name);
    public static Node? LoadAndInstanceInBundle(string path, string name, Transform? parentTransform) => Assets.LoadAndInstanceInBundle(path, name, parentTransform);
    /// <summary>A new active instance of the template, named and parented.</summary>
    public static Node? InstanceGameObject(NodeTemplate template, string name, Transform? parentTransform) => Assets.InstanceGameObject(template, name, parentTransform);

    /// <summary>The asset at the path from the bundles (built-in resources in debug builds), through the finishing step; none with an error.</summary>
    public static object? LoadAsync(string name, string typeStr = "") => Assets.LoadAsync(name, typeStr);
    /// <summary>LoadAsync as a texture.</summary>
    public static Texture2D? LoadTexture(string path) => Assets.LoadTexture(path);
    /// <summary>LoadAsync as an animation clip.</summary>
    public static AnimationClip? LoadAnimation(string path) => Assets.LoadAnimation(path);

    /// <summary>Plays the clip at <paramref name="animationPath"/> on the node under <paramref name="animationKey"/>, adding player and clip as needed.</summary>
    public static void PlayAnimation(Node obj, string animationKey, string animationPath) => Assets.PlayAnimation(obj, animationKey, animationPath);

    /// <summary>A garbage collection at the end of the frame; with a name, that asset is forgotten 2 seconds later.</summary>
    public static void GCPrefab() => Assets.GCPrefab();
    public static void GCPrefab(string name) => Assets.GCPrefab(name);

    /// <summary>Closes every bundle and forgets the loaded assets.</summary>
    public static void OnRelease()
    {
        m_pInstance = null;
        Assets.OnRelease();
    }
}
