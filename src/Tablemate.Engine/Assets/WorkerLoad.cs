using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Assets;

/// <summary>Runs a load on a worker thread and finishes its request on the engine's main thread; a failed load is logged and finishes with its message.</summary>
static class WorkerLoad
{
    public static void Start<T>(GameEngine? engine, Func<T?> load, Action<T?, string?> finish) where T : class
    {
        var mainThread = (engine ?? GameEngine.Current).MainThread;
        Task.Run(() =>
        {
            T? result = null;
            string? error = null;
            try
            {
                result = load();
            }
            catch (AssetLoadException e)
            {
                error = e.Message;
                EngineLog.Error(e.Message);
            }
            mainThread.Post(() => finish(result, error));
        });
    }
}
