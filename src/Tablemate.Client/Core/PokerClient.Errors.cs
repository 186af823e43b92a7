using Tablemate.Engine;

namespace Tablemate.Client.Core;

/// <summary>The fatal-error paths of start-up and update: a quit-only dialog, and every start-up task stopped.</summary>
public sealed partial class PokerClient
{
    public static void AbortErrorHandler(string tipsStr)
    {
        // Whichever button ends it, the app ends as a failure.
        if (GameEngine.CurrentOrNull is { } engine) engine.ExitCode = 1;
        ClientServices.Current.Dialogs.Push("AError", tipsStr, QuitApplication, QuitApplication, "", "");
        CoroutineManager.StopAllCoroutine();
    }

    public static void DecompressErrorHandler(DecompressReturnCode code, string attachInfo)
    {
        Logger.Warning("DecompressErrorHandler::" + code + ">>" + attachInfo);
        switch (code)
        {
            case DecompressReturnCode.FileError:
                // The pack's name alone does not tell a user what to do: the folder and the reason follow.
                var extractor = ClientServices.Current.Extractor;
                var reason = extractor.LastFailure;
                extractor.LastFailure = null;
                AbortErrorHandler(Localizable.DecompressFileError + "(" + attachInfo + ")" + (reason == null ? "" : "\n" + reason));
                break;
            case DecompressReturnCode.SpaceNotEnough:
                AbortErrorHandler(Localizable.SpaceNoEnough);
                break;
        }
    }

    public static void QuitApplication() => GameEngine.CurrentOrNull?.Quit();
}
