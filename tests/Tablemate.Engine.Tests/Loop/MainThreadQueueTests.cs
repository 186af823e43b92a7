/*
 * Checks the queue that carries work from other threads to the main thread. Post only stores the
 * work, and RunFrame later runs it on the thread that drives the engine. Work posted during that
 * run belongs to the next frame, and an exception in one item is logged without stopping the
 * others.
 */
namespace Tablemate.Engine.Tests.Loop;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_thread_at_the_next_frame()
    {
        var engine = new GameEngine();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        // Starts as true so that the check below fails unless the worker really changed it.
        var postedFromMain = true;
        var worker = new Thread(() =>
        {
            postedFromMain = engine.MainThread.IsMainThread;
            for (var i = 0; i < 100; i++) engine.MainThread.Post(() => ranOn.Add(Environment.CurrentManagedThreadId));
        });
        worker.Start();
        // After the join all 100 items are queued, so an empty list proves that none ran on
        // posting. The list needs no lock because it is filled during RunFrame.
        worker.Join();
        Assert.False(postedFromMain);
        Assert.Empty(ranOn);
        engine.RunFrame(0.1f);
        Assert.Equal(100, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_frame_and_a_failure_does_not_stop_the_rest()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        // The failing item is queued first, so the next one running shows that the queue goes on
        // after an exception.
        engine.MainThread.Post(() => throw new InvalidOperationException("bad work"));
        engine.MainThread.Post(() =>
        {
            log.Add($"first@{engine.Time.FrameCount}");
            // Posted while the queue is being emptied. If it ran in the same frame, it would log
            // second@1, and work that posts itself again could keep a frame from ending.
            engine.MainThread.Post(() => log.Add($"second@{engine.Time.FrameCount}"));
        });
        using var capture = Diagnostics.EngineLog.Capture();
        engine.RunFrame(0.1f);
        engine.RunFrame(0.1f);
        Assert.Equal(["first@1", "second@2"], log);
        Assert.True(capture.Contains(Diagnostics.LogSeverity.Error, "bad work"));
    }
}
