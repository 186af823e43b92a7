/*
 * Builds the table that pairs each .NET type exposed to the scripts with the path they know it by.
 * One part is found by reflection, from the types of this assembly that carry LuaClassAttribute;
 * the other is written out by hand, for types such as engine classes and closed generics. Both are
 * joined once, when the static fields are initialised, and callers then share that one array, so a
 * write to an element would be seen by all of them.
 */
using System.Reflection;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Physics;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Script;

/// <summary>
/// The classes the scripts see, each with its script path: the shell's own (marked <see cref="LuaClassAttribute"/>)
/// and the engine, UI toolkit and base library classes listed here, one line each.
/// </summary>
public static class ScriptClasses
{
    /// <summary>
    /// Hand-kept pairs that All appends. The path need not follow the .NET name: engine types go by
    /// their bare name, nested delegates keep the outer class in front, and closed generics spell
    /// their arguments with underscores, so a List of int becomes
    /// System.Collections.Generic.List_int. A closed generic covers only itself, so another element
    /// type needs its own row. This field must stay above All: static fields are initialised in
    /// textual order, and All would otherwise spread a null array and fail the initialisation of
    /// the class.
    /// </summary>
    static readonly (Type Type, string Path)[] Outside =
    [
        (typeof(Packet), "Corvane.TCP.Packet"),
        // Script callbacks built from script functions.
        (typeof(TablemateDelegates.ObjectDelegate), "TablemateDelegates.ObjectDelegate"),
        (typeof(TablemateDelegates.BoolGameObjectDelegate), "TablemateDelegates.BoolGameObjectDelegate"),
        (typeof(TablemateDelegates.GameObjectDelegate), "TablemateDelegates.GameObjectDelegate"),
        (typeof(TcpOutputDelegate), "TcpOutputDelegate"),
        (typeof(TcpInputDelegate), "TcpInputDelegate"),
        (typeof(TcpEventDelegate), "TcpEventDelegate"),
        (typeof(HttpErrorDelegate), "HttpErrorDelegate"),
        (typeof(HttpEventHandler), "HttpEventHandler"),
        // Scene nodes and components.
        (typeof(Node), "Node"),
        (typeof(Component), "Component"),
        (typeof(Behaviour), "Behaviour"),
        (typeof(Transform), "Transform"),
        (typeof(Space), "Space"),
        (typeof(Scene), "Scene"),
        (typeof(Camera), "Camera"),
        (typeof(CameraClearFlags), "CameraClearFlags"),
        (typeof(Light), "Light"),
        (typeof(MeshRenderer), "MeshRenderer"),
        (typeof(SpriteRenderer), "SpriteRenderer"),
        (typeof(AudioSource), "AudioSource"),
        (typeof(AudioClip), "AudioClip"),
        (typeof(Collider), "Collider"),
        (typeof(BoxCollider), "BoxCollider"),
        (typeof(Rigidbody), "Rigidbody"),
        (typeof(ForceMode), "ForceMode"),
        (typeof(Collision), "Collision"),
        (typeof(Texture2D), "Texture2D"),
        (typeof(RenderTexture), "RenderTexture"),
        (typeof(TextAsset), "TextAsset"),
        (typeof(NodeTemplate), "NodeTemplate"),
        (typeof(AssetBundle), "AssetBundle"),
        (typeof(AssetBundleRequest), "AssetBundleRequest"),
        (typeof(AssetBundleCreateRequest), "AssetBundleCreateRequest"),
        (typeof(ResourceRequest), "ResourceRequest"),
        (typeof(AsyncOperation), "AsyncOperation"),
        (typeof(KeyCode), "KeyCode"),
        // The UI widget toolkit.
        (typeof(UIRoot), "UIRoot"),
        (typeof(UICamera), "UICamera"),
        (typeof(UIEventListener), "UIEventListener"),
        (typeof(UIWidget), "UIWidget"),
        (typeof(UILabel), "UILabel"),
        (typeof(UISprite), "UISprite"),
        (typeof(UITexture), "UITexture"),
        (typeof(UIAtlas), "UIAtlas"),
        (typeof(UIAtlasGrid), "UIAtlasGrid"),
        (typeof(UIPanel), "UIPanel"),
        (typeof(UIScrollView), "UIScrollView"),
        (typeof(UIDragScrollView), "UIDragScrollView"),
        (typeof(UICenterOnChild), "UICenterOnChild"),
        (typeof(SpringPanel), "SpringPanel"),
        (typeof(UIGrid), "UIGrid"),
        (typeof(UITable), "UITable"),
        (typeof(UIInput), "UIInput"),
        (typeof(UIToggle), "UIToggle"),
        (typeof(UISlider), "UISlider"),
        (typeof(UIProgressBar), "UIProgressBar"),
        (typeof(UIButton), "UIButton"),
        (typeof(UITweener), "UITweener"),
        (typeof(TweenPosition), "TweenPosition"),
        (typeof(TweenScale), "TweenScale"),
        (typeof(TweenRotation), "TweenRotation"),
        (typeof(TweenAlpha), "TweenAlpha"),
        (typeof(TweenColor), "TweenColor"),
        (typeof(TweenStyle), "TweenStyle"),
        (typeof(TweenMethod), "TweenMethod"),
        (typeof(TweenPath), "TweenPath"),
        (typeof(PathEase), "PathEase"),
        (typeof(UIGridForLargeList), "UIGridForLargeList"),
        (typeof(UIScrollViewForLargeList), "UIScrollViewForLargeList"),
        // The base library.
        (typeof(object), "System.Object"),
        (typeof(string), "System.String"),
        (typeof(DateTime), "System.DateTime"),
        (typeof(TimeSpan), "System.TimeSpan"),
        (typeof(List<object>), "System.Collections.Generic.List_object"),
        (typeof(List<string>), "System.Collections.Generic.List_string"),
        (typeof(List<int>), "System.Collections.Generic.List_int"),
        (typeof(Dictionary<string, object>), "System.Collections.Generic.Dictionary_string_object"),
        (typeof(Dictionary<string, string>), "System.Collections.Generic.Dictionary_string_string"),
        (typeof(KeyValuePair<string, object>), "System.Collections.Generic.KeyValuePair_string_object"),
        (typeof(KeyValuePair<string, string>), "System.Collections.Generic.KeyValuePair_string_string"),
        (typeof(Action), "System.Action"),
        (typeof(Action<object>), "System.Action_object"),
        (typeof(Action<string>), "System.Action_string"),
    ];

    /// <summary>
    /// GetTypes also returns nested and non-public types, so the attribute alone is enough to list
    /// one. The false argument keeps a subclass from being listed just because its base class is
    /// marked. A null Path falls back to the simple type name without its namespace. Repeats are
    /// not removed: two marked types with the same simple name and no Path would share a path, and
    /// a type both marked and named in Outside would appear twice.
    /// </summary>
    public static readonly (Type Type, string Path)[] All =
    [
        .. typeof(ScriptClasses).Assembly.GetTypes()
            .Select(t => (Type: t, Attribute: t.GetCustomAttribute<LuaClassAttribute>(false)))
            .Where(t => t.Attribute != null)
            .Select(t => (t.Type, t.Attribute!.Path ?? t.Type.Name)),
        .. Outside,
    ];
}
