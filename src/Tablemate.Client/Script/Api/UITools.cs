/*
 * Lets scripts find, change, place and tint nodes through loosely typed arguments. Most calls
 * resolve their object with Of, which warns under the operation's name, and then hand the live
 * node to NodeEdits, WidgetEdits, UiEventSubscriptions, ScreenTint or SkeletalAnimations, or set
 * its transform directly. Pair, Place, TransformOf and Tint wrap that step for calls of the same
 * shape. Some methods use NodeLookup.NodeOf instead, either to stay silent or to log a message of
 * their own. No state is held here.
 */
using System.Numerics;
using Tablemate.Client.Ui;
using Tablemate.Engine;
using Tablemate.Engine.Ui;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>
/// The scripts' toolbox for the nodes of their screens. Object arguments may be a node or a component on one;
/// anything else, or a destroyed node, is logged and the call does nothing (or yields nothing, "" or 0).
/// </summary>
[LuaClass("UITools")]
public static class UITools
{
    /// <summary>The node of <paramref name="obj"/>, or null with a warning naming the operation.</summary>
    static Node? Of(object? obj, string operation)
    {
        // NodeOf itself is used for silent lookups elsewhere in this class; going through Of is
        // what adds the warning, so swapping one for the other changes what gets logged.
        var node = NodeLookup.NodeOf(obj);
        if (node == null) Logger.Warning($"[UITools.{operation}] {Describe(obj)} is not a live node or a component on one");
        return node;
    }

    /// <summary>
    /// The order matters: nil has no type to ask for, and a destroyed node is reported by name
    /// before the general case falls back to the type name.
    /// </summary>
    static string Describe(object? obj) => obj == null ? "nil" : obj is Node { IsDestroyed: true } n ? $"the destroyed node {n.Name}" : obj.GetType().Name;

    // Finding nodes

    public static Node? GetChildObject(string name, object? widget) => NodeLookup.GetChildObject(name, Of(widget, nameof(GetChildObject)));

    /// <summary>
    /// The root is looked up without a warning, and a null result is passed on, so a script may
    /// leave fromRoot out as nil.
    /// </summary>
    public static Node? GetGameObject(string cascadePath, object? fromRoot) => NodeLookup.GetGameObject(cascadePath, NodeLookup.NodeOf(fromRoot));

    /// <summary>
    /// Stays silent on failure, so a script can use it to test whether an object still has a live
    /// node.
    /// </summary>
    public static Node? GetGameObject(object? obj) => NodeLookup.NodeOf(obj);

    public static string GetGameObjectPath(object? obj, bool includeUIRoot) =>
        Of(obj, nameof(GetGameObjectPath)) is { } node ? NodeLookup.GetGameObjectPath(node) : "";

    // Event subscriptions

    public static int AddEvtArg(object? root, string path, string id, string evtStr)
    {
        // 0 is returned when the root has no live node, before anything is subscribed; otherwise
        // the number comes from UiEventSubscriptions.
        if (Of(root, nameof(AddEvtArg)) is not { } node) return 0;
        return UiEventSubscriptions.AddEvtArg(node, path, id, evtStr);
    }

    public static int AddEvtArg(object? go, string id, string evtStr) =>
        Of(go, nameof(AddEvtArg)) is { } node ? UiEventSubscriptions.AddEvtArg(node, id, evtStr) : 0;

    public static void DelEvtArg(int id) => UiEventSubscriptions.DelEvtArg(id);

    /// <summary>
    /// Works by node, where DelEvtArg works by number. The node must still be live: once it is
    /// destroyed, this call only logs a warning.
    /// </summary>
    public static void DelGameEvtArg(object? go)
    {
        if (Of(go, nameof(DelGameEvtArg)) is { } node) UiEventSubscriptions.DelGameEvtArg(node);
    }

    // Visibility, hierarchy and names

    public static void ShowHide(object? obj, bool state) => Of(obj, nameof(ShowHide))?.SetActive(state);

    /// <summary>
    /// The pattern "is var (parent, child)" matches only when Pair returned a value, so a failed
    /// lookup of either object gives null and moves nothing.
    /// </summary>
    public static Node? SetParent(object? parentObj, object? subObj) =>
        Pair(parentObj, subObj, nameof(SetParent)) is var (parent, child) ? NodeEdits.SetParent(parent, child) : null;

    public static Node? SetParentNoReset(object? parentObj, object? subObj) =>
        Pair(parentObj, subObj, nameof(SetParentNoReset)) is var (parent, child) ? NodeEdits.SetParentNoReset(parent, child) : null;

    /// <summary>
    /// Resolves a first and b only if a succeeded, so a call with two bad objects logs one warning,
    /// about the first.
    /// </summary>
    static (Node, Node)? Pair(object? a, object? b, string operation) =>
        Of(a, operation) is { } first && Of(b, operation) is { } second ? (first, second) : null;

    public static Node? CloneGameObject(object? srcObj, object? rootObj, string name)
    {
        if (Of(srcObj, nameof(CloneGameObject)) is not { } source) return null;
        // A nil root is allowed and reaches NodeEdits as null. A root that was given but has no
        // live node stops the call instead, so that the clone is not made without the parent the
        // script asked for.
        var root = rootObj == null ? null : Of(rootObj, nameof(CloneGameObject));
        if (rootObj != null && root == null) return null;
        return NodeEdits.CloneGameObject(source, root, name);
    }

    public static void SetGameObjectName(object? obj, string name)
    {
        // Accepts only the node itself; a component on a live node is refused with the warning,
        // unlike in most calls here.
        if (obj is Node { IsDestroyed: false } node) node.Name = name;
        else Logger.Warning("[SetGameObjectName]   obj is not GameObject  ");
    }

    public static void SetGameObjectLayer(object? obj, object? layer)
    {
        // The layer stays an untyped object and is interpreted by NodeEdits.SetLayer, not here.
        if (NodeLookup.NodeOf(obj) is { } node) NodeEdits.SetLayer(node, layer);
        else Logger.Warning(string.Format("SetGameObjectLayer go is null, layer = {0}", layer));
    }

    /// <summary>
    /// Passes the object on unresolved, because the target is the component itself and resolving it
    /// to its node would lose which one was meant.
    /// </summary>
    public static void SetComponentEnable(object? obj, bool value) => NodeEdits.SetComponentEnable(obj, value);

    // Widgets and depth

    public static void SetAlphaVal(object? _root, float alpha)
    {
        if (Of(_root, nameof(SetAlphaVal)) is { } node) WidgetEdits.SetAlpha(node, alpha);
    }

    public static void SetWidgetDepth(object? obj, int depth)
    {
        // The widget must be on the node itself, as GetComponent is asked of that node only. The
        // warning covers both a missing node and a node without a UIWidget. The depth replaces the
        // old one, where AddNGUIDepth passes on an amount to add.
        if (NodeLookup.NodeOf(obj)?.GetComponent<UIWidget>() is { } widget) widget.Depth = depth;
        else Logger.Warning("[UITools.SetWidgetDepth]The obj has not UIWidget Component!!");
    }

    public static void AddNGUIDepth(object? obj, int value)
    {
        if (NodeLookup.NodeOf(obj) is { } node) WidgetEdits.AddDepth(node, value);
        else Logger.Warning("UITools.AddNGUIDepth object is null");
    }

    public static void SetUIWidgetSize(object? obj, float width, float height)
    {
        if (Of(obj, nameof(SetUIWidgetSize)) is { } node) WidgetEdits.SetSize(node, width, height);
    }

    /// <summary>
    /// The panels are spread into an array, and a missing node gives an empty one, so the caller
    /// can loop over the result without a null check.
    /// </summary>
    public static UIPanel[] GetPanelList(object? go) => Of(go, nameof(GetPanelList)) is { } node ? [.. WidgetEdits.GetPanelList(node)] : [];

    public static int ChangePanelDepth(object? go, int depth) => Of(go, nameof(ChangePanelDepth)) is { } node ? WidgetEdits.ChangePanelDepth(node, depth) : 0;

    // Placement

    static void Place(object? obj, string operation, Action<Transform> place)
    {
        // The action runs at once and only with the transform of a live node, so the placing
        // lambdas need no checks.
        if (Of(obj, operation) is { } node) place(node.Transform);
    }

    static Transform? TransformOf(object? to, string operation) => Of(to, operation)?.Transform;

    /// <summary>
    /// Sets z to 0 as well; to keep a depth, a script has to use SetPosition with all three values.
    /// </summary>
    public static void SetPosition2(object? obj, float x, float y) => Place(obj, nameof(SetPosition2), t => t.Position = new Vector3(x, y, 0));
    public static void SetPosition(object? obj, Vector3 pos) => Place(obj, nameof(SetPosition), t => t.Position = pos);
    /// <summary>
    /// The target is resolved before the object, so a missing target logs one warning and leaves
    /// the object untouched. The position is copied once; the object does not follow the target
    /// afterwards.
    /// </summary>
    public static void SetPositionByObject(object? obj, object? to)
    {
        if (TransformOf(to, nameof(SetPositionByObject)) is { } target) Place(obj, nameof(SetPositionByObject), t => t.Position = target.Position);
    }

    public static void SetLocalPosition2(object? obj, float x, float y) => Place(obj, nameof(SetLocalPosition2), t => t.LocalPosition = new Vector3(x, y, 0));
    public static void SetLocalPosition(object? obj, Vector3 pos) => Place(obj, nameof(SetLocalPosition), t => t.LocalPosition = pos);
    /// <summary>
    /// Copies the numbers relative to each node's own parent, so under different parents the two
    /// nodes can end up in different places.
    /// </summary>
    public static void SetLocalPositionByObject(object? obj, object? to)
    {
        if (TransformOf(to, nameof(SetLocalPositionByObject)) is { } target) Place(obj, nameof(SetLocalPositionByObject), t => t.LocalPosition = target.LocalPosition);
    }

    /// <summary>
    /// z is 1 here, not 0 as in the position calls, so the node keeps a normal extent along z.
    /// </summary>
    public static void SetScale2(object? obj, float x, float y) => Place(obj, nameof(SetScale2), t => t.LocalScale = new Vector3(x, y, 1));
    public static void SetScale(object? obj, Vector3 scale) => Place(obj, nameof(SetScale), t => t.LocalScale = scale);
    public static void SetScaleByObject(object? obj, object? to)
    {
        if (TransformOf(to, nameof(SetScaleByObject)) is { } target) Place(obj, nameof(SetScaleByObject), t => t.LocalScale = target.LocalScale);
    }

    public static void SetRotation3(object? obj, float x, float y, float z) => Place(obj, nameof(SetRotation3), t => t.LocalEulerAngles = new Vector3(x, y, z));
    /// <summary>
    /// Takes a quaternion despite the parameter's name; angles go through SetRotation3. Both set
    /// the rotation relative to the parent.
    /// </summary>
    public static void SetRotation(object? obj, Quaternion euler) => Place(obj, nameof(SetRotation), t => t.LocalRotation = euler);

    // Colour states of a screen

    static void Tint(object? root, string operation, Action<Node> tint)
    {
        if (Of(root, operation) is { } node) tint(node);
    }

    public static void SetRootGrey(object? root) => Tint(root, nameof(SetRootGrey), ScreenTint.Grey);
    public static void SetRootNorFromGrey(object? root) => Tint(root, nameof(SetRootNorFromGrey), ScreenTint.NormalFromGrey);
    public static void SetRootDark(object? root) => Tint(root, nameof(SetRootDark), ScreenTint.Dark);
    public static void SetRootNormal(object? root) => Tint(root, nameof(SetRootNormal), ScreenTint.Normal);
    /// <summary>
    /// The two Fixed forms go through WidgetEdits.TintOverTime with a target colour, instead of the
    /// ScreenTint methods used by the four calls above.
    /// </summary>
    public static void SetRootNorFixed(object? root) => Tint(root, nameof(SetRootNorFixed), n => WidgetEdits.TintOverTime(n, Color.White));
    /// <summary>
    /// The same factor in red, green and blue gives a neutral grey, and taking it from ScreenTint
    /// keeps this shade tied to the constant defined there.
    /// </summary>
    public static void SetRootDarkFixed(object? root) =>
        Tint(root, nameof(SetRootDarkFixed), n => WidgetEdits.TintOverTime(n, new Color(ScreenTint.DarkFactor, ScreenTint.DarkFactor, ScreenTint.DarkFactor)));

    // Skeletal animations: no runtime on the desktop (see DesktopSkeletalAnimation)

    public static SpineTrackEntry? PlaySpineAnim(object? obj, int trackIndex, string animationName, bool loop) =>
        Of(obj, nameof(PlaySpineAnim)) is { } node ? SkeletalAnimations.Current.Play(node, trackIndex, animationName, loop) : null;

    public static SpineTrackEntry? AddSpineAnim(object? obj, int trackIndex, string animName, bool loop, float delay) =>
        Of(obj, nameof(AddSpineAnim)) is { } node ? SkeletalAnimations.Current.Add(node, trackIndex, animName, loop, delay) : null;

    /// <summary>
    /// Accepts nil, so the result of PlaySpineAnim or AddSpineAnim can be passed straight in; with
    /// no entry the time is 0.
    /// </summary>
    public static float SpineAnimTime(SpineTrackEntry? entry) => entry?.AnimationEnd ?? 0;

    public static string GetSpineAnimName(object? obj) =>
        Of(obj, nameof(GetSpineAnimName)) is { } node ? SkeletalAnimations.Current.CurrentAnimation(node) : "";
}
