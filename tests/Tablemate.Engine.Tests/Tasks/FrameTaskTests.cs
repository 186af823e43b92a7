/*
 * Drives the engine's tasks frame by frame and checks when they resume and how they end. Starting
 * a task runs its iterator at once up to the first yield; later steps come from the frames the
 * test runs. ResumeFrame measures one wait at a time for the table in Waits, and the other tests
 * log each step to show its order. Stopping, failing and finishing all leave a task done, told
 * apart by WasStopped and Error.
 */
using System.Collections;
using Tablemate.Engine.Tasks;

namespace Tablemate.Engine.Tests.Tasks;

public class FrameTaskTests
{
    /// <summary>An operation the test completes by hand after a chosen frame's updates.</summary>
    public sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    sealed class Owner : Behaviour;

    /// <summary>
    /// Runs frames of 0.1 s at time scale 0.5 and records the frame (with "e" at the end of a frame) at which the
    /// task got past its wait. The task is started between frame 1 and frame 2.
    /// </summary>
    static string ResumeFrame(Func<GameEngine, ManualOperation, IEnumerator> wait)
    {
        var engine = new GameEngine();
        engine.Time.TimeScale = 0.5f;
        var op = new ManualOperation();
        var inEndOfFrame = false;
        string? resumed = null;
        IEnumerator Routine()
        {
            // The wait under test is itself an iterator yielded from this one, so the cases also
            // pass through a nested iterator.
            yield return wait(engine, op);
            resumed = $"{engine.Time.FrameCount}{(inEndOfFrame ? "e" : "")}";
        }
        engine.RunFrame(0.1f);
        engine.Tasks.Start(Routine());
        // The loop ends as soon as the task has resumed; a wait still pending after frame 8 is
        // reported as "never".
        for (var frame = 2; frame <= 8 && resumed == null; frame++)
        {
            engine.Update(0.1f);
            // Update and EndFrame are called apart so that the operation completes after frame 4's
            // updates. The waiting task can then go on in frame 5 at the earliest.
            if (frame == 4) op.Finish();
            inEndOfFrame = true;
            engine.EndFrame();
            inEndOfFrame = false;
        }
        return resumed ?? "never";
    }

    static IEnumerator Yield(object? value)
    {
        yield return value;
    }

    static IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    /// <summary>
    /// Frame 2 is the first to count. A scaled wait of 0.2 s needs four frames of 0.05 s, so 2, 3,
    /// 4 and 5; the real one needs two of 0.1 s, so 2 and 3. Frames(3) stops at its first yield
    /// when started, moves on in frames 2 and 3 and ends in 4, and the task waiting for it resumes
    /// in that same frame.
    /// </summary>
    public static TheoryData<string, Func<GameEngine, ManualOperation, IEnumerator>, string> Waits => new()
    {
        { "next frame", (_, _) => Yield(null), "2" },
        // 0.1 s frames at scale 0.5 give 0.05 s of game time a frame.
        { "scaled seconds", (_, _) => Yield(new WaitForSeconds(0.2f)), "5" },
        { "real seconds ignore the scale", (_, _) => Yield(new WaitForSecondsRealtime(0.2f)), "3" },
        { "zero seconds still waits a frame", (_, _) => Yield(new WaitForSeconds(0)), "2" },
        { "end of frame", (_, _) => Yield(WaitForEndOfFrame.Instance), "2e" },
        { "async operation, the frame after it completes", (_, op) => Yield(op), "5" },
        { "another task", (e, _) => Yield(e.Tasks.Start(Frames(3))), "4" },
        { "nested iterator", (_, _) => Frames(3), "4" },
        { "condition", (e, _) => Yield(new WaitUntil(() => e.Time.FrameCount >= 6)), "6" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Every_wait_resumes_on_its_frame(string wait, Func<GameEngine, ManualOperation, IEnumerator> routine, string expected)
    {
        Assert.True(expected == ResumeFrame(routine), wait);
    }

    [Fact]
    public void End_of_frame_taken_at_the_end_of_a_frame_waits_for_the_next_end()
    {
        var engine = new GameEngine();
        var frames = new List<int>();
        IEnumerator Routine()
        {
            for (var i = 0; i < 2; i++)
            {
                yield return WaitForEndOfFrame.Instance;
                frames.Add(engine.Time.FrameCount);
            }
        }
        engine.Tasks.Start(Routine());
        // The second wait begins during the end of frame 1 and must not be met by that same end,
        // which would give 1, 1. The third frame shows that nothing more is added.
        for (var i = 0; i < 3; i++) engine.RunFrame(0.1f);
        Assert.Equal([1, 2], frames);
    }

    static IEnumerator Counter(List<string> log, string name)
    {
        // The loop has no end, so a counter falls silent only when its task is stopped.
        for (var i = 0; ; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    [Theory]
    [InlineData("stop one", "a0,b0,b1,b2")]
    [InlineData("stop all", "a0,b0")]
    [InlineData("owner destroyed", "a0,b0,b1,b2")]
    [InlineData("owner deactivated", "a0,b0,b1,b2")]
    public void Stopped_tasks_never_run_again(string how, string expected)
    {
        var engine = new GameEngine();
        var node = new Node("owner");
        var owner = node.AddComponent<Owner>();
        var log = new List<string>();
        // Only "stop one" starts the task on the engine itself. The other cases start it through
        // the behaviour, so "stop all" also covers tasks that have an owner.
        var a = how is "stop one" ? engine.Tasks.Start(Counter(log, "a")) : owner.StartTask(Counter(log, "a"));
        var b = engine.Tasks.Start(Counter(log, "b"));
        switch (how)
        {
            case "stop one": engine.Tasks.Stop(a); break;
            case "stop all": engine.Tasks.StopAll(); break;
            case "owner destroyed": node.Destroy(); break;
            case "owner deactivated": node.SetActive(false); break;
        }
        engine.RunFrame(0.1f);
        engine.RunFrame(0.1f);
        // a0 and b0 are logged by the starts, before anything is stopped. Two frames then add b1
        // and b2, unless b was stopped as well.
        Assert.Equal(expected, string.Join(",", log));
        Assert.True(a.IsDone && a.WasStopped);
        Assert.Equal(how == "stop all", b.IsDone);
    }

    [Fact]
    public void A_task_stopping_everything_from_inside_stops_itself_too()
    {
        var engine = new GameEngine();
        var log = new List<string>();
        IEnumerator Stopper()
        {
            yield return null;
            engine.Tasks.StopAll();
            log.Add("after stop");
            yield return null;
            log.Add("never");
        }
        var stopper = engine.Tasks.Start(Stopper());
        var other = engine.Tasks.Start(Counter(log, "c"));
        // The stopper was started first and so runs first in this frame, stopping the counter
        // before it can log c1. Its own code still runs on to the next yield, which is why "after
        // stop" appears, but it is not resumed after that.
        engine.RunFrame(0.1f);
        engine.RunFrame(0.1f);
        Assert.True(stopper.WasStopped && other.WasStopped);
        Assert.Equal(["c0", "after stop"], log);
        Assert.Equal(0, engine.Tasks.Count);
    }

    [Fact]
    public void A_failing_task_ends_with_its_error_and_a_log_line()
    {
        var engine = new GameEngine();
        IEnumerator Failing()
        {
            // Yielding first makes the exception come up inside RunFrame and not in Start.
            // RunFrame must not pass it on, or the test would end there.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        using var log = Diagnostics.EngineLog.Capture();
        var task = engine.Tasks.Start(Failing());
        engine.RunFrame(0.1f);
        Assert.True(task.IsDone);
        Assert.IsType<InvalidOperationException>(task.Error);
        Assert.True(log.Contains(Diagnostics.LogSeverity.Error, "boom"));
    }
}
