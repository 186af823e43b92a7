using System.Runtime;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Runtime settings for one run of a batch tool that keeps every core busy, taken for the run alone so the app's own
/// start is untouched. A JIT profile: the next run compiles the code its workers start with on a spare core ahead of
/// them, instead of every worker waiting on the same methods at once. No garbage collection while the run allocates
/// less than its budget: each collection stops all workers, and a run's garbage is small next to the machine's memory.
/// </summary>
public sealed class BatchRuntime : IDisposable
{
    readonly bool noCollections;

    BatchRuntime(bool noCollections) => this.noCollections = noCollections;

    /// <summary>Starts the JIT profile <paramref name="profileName"/> in <paramref name="profileFolder"/> and a run without collections up to <paramref name="allocationBudget"/> bytes.</summary>
    public static BatchRuntime Begin(string profileFolder, string profileName, long allocationBudget)
    {
        try
        {
            Directory.CreateDirectory(profileFolder);
            ProfileOptimization.SetProfileRoot(profileFolder);
            ProfileOptimization.StartProfile(profileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the head start is lost.
            Logger.Warning($"[BatchRuntime] no JIT profile kept in {profileFolder}: {e.Message}");
        }
        try
        {
            return new BatchRuntime(GC.TryStartNoGCRegion(allocationBudget));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Another run in this process holds the region, or the budget is beyond what this GC can set aside.
            return new BatchRuntime(false);
        }
    }

    /// <summary>
    /// Stops recording the JIT profile and writes it now, from the calling thread: the methods that matter are those
    /// the workers start with, and a profile left to the end of the process is written there, after all the work.
    /// </summary>
    public void KeepProfile() => ProfileOptimization.StartProfile(null);

    public void Dispose()
    {
        // A run that outgrew its budget has already left the region.
        if (!noCollections || GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // Left between the look and the call.
        }
    }
}
