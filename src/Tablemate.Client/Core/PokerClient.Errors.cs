using Tablemate.Engine;

namespace Tablemate.Client.Core;

/// <summary>The fatal-error paths of start-up and update: a quit-only dialog, and every start-up task stopped.</summary>
public sealed partial class PokerClient
{
    public static void AbortErrorHandler(string tipsStr)
    {
        ClientServices.Current.Dialogs.Push("AError", tipsStr, QuitApplication, QuitApplication, "", "");
        CoroutineManager.StopAllCoroutine();
    }

    public static void DecompressErrorHandler(DecompressReturnCode code, string attachInfo)
    {
        Logger.Warning("DecompressErrorHandler::" + code + ">>" + attachInfo);
        switch (code)
        {
            case DecompressReturnCode.FileError:
                AbortErrorHandler(Localizable.DecompressFileError + "(" + attachInfo + ")");
                break;
            case DecompressReturnCode.SpaceNotEnough:
                AbortErrorHandler(Localizable.SpaceNoEnough);
                break;
        }
    }

    public static void QuitApplication() => GameEngine.CurrentOrNull?.Quit();
}
