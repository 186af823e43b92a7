namespace Tablemate.Client.Script;

/// <summary>The callback lists through which the client's behaviours and modules reach its scripts; the Lua host joins them.</summary>
public sealed class ScriptHooks
{
    /// <summary>
    /// Native callbacks that came before the native module existed (the outside services start with the client, the
    /// module only with the run state); the module hands them on once the scripts have started.
    /// </summary>
    public Queue<string> EarlyNativeMessages { get; } = new();
    /// <summary>Receivers of presses on any widget.</summary>
    public TablemateDelegates.BoolGameObjectDelegate? GesturePress { get; set; }
    /// <summary>Receivers of drag starts and ends on any widget.</summary>
    public TablemateDelegates.GameObjectDelegate? GestureDrag { get; set; }
    /// <summary>Receivers of script-bound nodes starting and ending.</summary>
    public TablemateDelegates.ObjectDelegate? NodeLifetime { get; set; }
    /// <summary>Receivers of widget events with one argument.</summary>
    public TablemateDelegates.UIObjectHandle? WidgetEvent { get; set; }
    /// <summary>Receivers of widget events with the node and one argument.</summary>
    public TablemateDelegates.UIObject2Handle? WidgetNodeEvent { get; set; }
    /// <summary>Receivers of widget drags with their delta.</summary>
    public TablemateDelegates.UIGameObjectVector2? WidgetDrag { get; set; }
    /// <summary>Receivers of widget collisions.</summary>
    public TablemateDelegates.UIGameObject2Handle? WidgetCollision { get; set; }
    /// <summary>Receivers of native callbacks.</summary>
    public TablemateDelegates.MultiArgsDelegate? NativeNotify { get; set; }
    /// <summary>Receivers of channel SDK callbacks.</summary>
    public TablemateDelegates.MultiArgsDelegate? SdkNotify { get; set; }
    /// <summary>Receivers of finished throw records.</summary>
    public TablemateDelegates.ObjectDelegate? ColorDataGenerated { get; set; }
    /// <summary>The shell side the voice recorder reports to: the native module while the run state has one.</summary>
    public IVoiceCallbacks? Voice { get; set; }
    /// <summary>Receivers of the app download's progress text.</summary>
    public Action<string>? DownloadProgress { get; set; }
    /// <summary>Receivers of finished in-app web page loads.</summary>
    public Action<string>? WebPageLoaded { get; set; }
}
