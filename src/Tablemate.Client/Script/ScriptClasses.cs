namespace Tablemate.Client.Script;

/// <summary>The shell's classes the scripts see, each with its script path; one line per class.</summary>
public static class ScriptClasses
{
    public static readonly (Type Type, string Path)[] All =
    [
        (typeof(AppData), "AppData"),
        (typeof(ColorGameDataGenerater), "ColorGameDataGenerater"),
        (typeof(ColorGameInterface), "ColorGameInterface"),
        (typeof(ColorGameScene), "ColorGameScene"),
        (typeof(ColorGameSceneTemplate), "ColorGameSceneTemplate"),
        (typeof(CommonUtils), "CommonUtils"),
        (typeof(DateUtils), "DateUtils"),
        (typeof(HotUpdateData), "HotUpdateData"),
        (typeof(InputPacket), "Corvane.TCP.InputPacket"),
        (typeof(NetRTT), "Corvane.TCP.NetRTT"),
        (typeof(Packet), "Corvane.TCP.Packet"),
        (typeof(TcpClient), "Corvane.TCP.TcpClient"),
        (typeof(LocalChannelData), "LocalChannelData"),
        (typeof(Logger), "Logger"),
        (typeof(AppConst), "Quillbox.AppConst"),
        (typeof(Util), "Quillbox.Util"),
        (typeof(MicrophoneManager), "MicrophoneManager"),
        (typeof(PersistentDataMgr), "PersistentDataMgr"),
        (typeof(PokerConst), "PokerConst"),
        (typeof(VoiceData), "VoiceData"),
        (typeof(TablemateHttpArgument), "Corvane.Net.TablemateHttpArgument"),
        (typeof(TablemateHttpClient), "Corvane.Net.TablemateHttpClient"),
        (typeof(GuestureCheck), "GuestureCheck"),
        (typeof(InputManager), "InputManager"),
        (typeof(LuaGameObjectBridge), "LuaGameObjectBridge"),
        (typeof(UITools), "UITools"),
        (typeof(NativeEventConst), "NativeEventConst"),
        (typeof(PanelManager), "PanelManager"),
        (typeof(MultiLanguageUtil), "MultiLanguageUtil"),
        (typeof(SDKMgr), "SDKMgr"),
        // The engine and UI classes the demo screens build with.
        (typeof(Tablemate.Engine.Node), "Node"),
        (typeof(Tablemate.Engine.Ui.UIRoot), "UIRoot"),
        (typeof(Tablemate.Engine.Ui.UICamera), "UICamera"),
        (typeof(Tablemate.Engine.Ui.UISprite), "UISprite"),
        (typeof(Tablemate.Engine.Ui.UILabel), "UILabel"),
    ];
}
