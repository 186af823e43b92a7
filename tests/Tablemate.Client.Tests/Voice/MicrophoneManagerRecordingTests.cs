/*
 * Checks the recording side of MicrophoneManager: its events, rounding, frame indices, modes and
 * time limit, and what happens when the device or a listener fails. VoiceTestRig supplies the
 * microphone and gathers the callbacks. Tests either call TryStartRecording, Run and
 * FinishRecording in that order or use Record, which returns the finished message. Speech is cut
 * into 50 frames a second, and the frame index runs on from one recording to the next within the
 * same manager.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Voice;

public class MicrophoneManagerRecordingTests
{
    [Fact]
    public void Start_then_finish_raises_both_events_with_the_message()
    {
        var rig = new VoiceTestRig();

        rig.Manager.TryStartRecording();
        Assert.True(rig.Manager.IsRecording);
        rig.Run(2.5);
        rig.Manager.FinishRecording();

        Assert.Equal(["""{"stateCode":"0","Method":"OnRecordingStart"}"""], rig.Callbacks.Json);
        var (id, data) = Assert.Single(rig.Callbacks.Voice);
        Assert.Equal("OnRecordingFinish", id);
        // The length is a rounded figure and cuts nothing: it says 2 while the packets below cover
        // the full 2.5 s.
        Assert.Equal(2, data.length);
        Assert.Equal(125, VoiceTestRig.Packets(data).Count); // 2.5 s of 20 ms frames
        Assert.False(rig.Manager.IsRecording);
        Assert.Empty(rig.Manager.voiceArr);
    }

    /// <summary>
    /// An exact half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. A recording of 0.3
    /// s is still delivered, with length 0.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(1.49, 1)]
    [InlineData(0.3, 0)]
    public void Recording_time_rounds_to_whole_seconds_halves_to_even(double seconds, int reported) =>
        Assert.Equal(reported, new VoiceTestRig().Record(seconds).length);

    [Fact]
    public void Stop_without_a_recording_only_logs()
    {
        var rig = new VoiceTestRig();
        using var log = EngineLog.Capture();

        rig.Manager.FinishRecording();
        rig.Manager.CancelRecording();

        // Finish and cancel log the same text, hence two entries.
        Assert.Equal(2, log.Entries.Count(e => e.Severity == LogSeverity.Warning && e.Text == "[StopRecording] no recording!"));
        Assert.Empty(rig.Callbacks.Json);
        Assert.Empty(rig.Callbacks.Voice);
    }

    [Fact]
    public void Second_start_restarts_with_an_empty_frame_list_and_indices_run_on()
    {
        var rig = new VoiceTestRig();

        rig.Manager.TryStartRecording();
        rig.Run(1.0);
        rig.Manager.TryStartRecording();
        rig.Run(0.5);
        rig.Manager.FinishRecording();

        // Each start raises its own event, but the one voice message holds just the second take.
        // The first second used up indices 0 to 49, so the 25 frames of the next half second run
        // from 50 to 74.
        Assert.Equal(2, rig.Callbacks.Json.Count);
        var packets = VoiceTestRig.Packets(Assert.Single(rig.Callbacks.Voice).Data);
        Assert.Equal(Enumerable.Range(50, 25).Select(i => (ulong)i), packets.Select(p => p.FrameIndex));
    }

    [Fact]
    public void Cancel_reports_nothing_and_the_next_recording_continues_the_count()
    {
        var rig = new VoiceTestRig();

        rig.Manager.TryStartRecording();
        rig.Run(0.4);
        rig.Manager.CancelRecording();
        var next = VoiceTestRig.Packets(rig.Record(0.2));

        // The one entry is the second recording's; the cancelled one, whose 0.4 s took indices 0
        // to 19, added none.
        Assert.Single(rig.Callbacks.Voice);
        Assert.Equal(20UL, next[0].FrameIndex);
        Assert.Equal(10, next.Count);
    }

    [Fact]
    public void Packet_loss_is_off_by_default()
    {
        var rig = new VoiceTestRig();

        Assert.Equal(0f, rig.Manager.PacketLoss);
        Assert.Equal(Enumerable.Range(0, 100).Select(i => (ulong)i), VoiceTestRig.Packets(rig.Record(2.0)).Select(p => p.FrameIndex));
    }

    [Fact]
    public void Packet_loss_drops_frames_but_every_frame_still_takes_an_index()
    {
        var rig = new VoiceTestRig();
        rig.Manager.PacketLoss = 0.5f;

        var lossy = VoiceTestRig.Packets(rig.Record(2.0));
        rig.Manager.PacketLoss = 0f;
        var clean = VoiceTestRig.Packets(rig.Record(0.2));

        // About 50 of the 100 frames should survive, and the range leaves room for chance. A
        // dropped frame has already used its index, so the sequence shows gaps and the next
        // recording starts at 100 however many were lost.
        Assert.InRange(lossy.Count, 30, 70);
        Assert.True(lossy.Zip(lossy.Skip(1)).Any(p => p.Second.FrameIndex > p.First.FrameIndex + 1), "dropped frames leave gaps");
        Assert.Equal(100UL, clean[0].FrameIndex);
    }

    /// <summary>
    /// Levels 0 and 7 lie outside 1 to 3 and give the same result as level 2. The frame count stays
    /// at 50 a second for each level; rate and payload size change.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 20)]
    [InlineData(2, 16, 32)]
    [InlineData(3, 32, 37)]
    [InlineData(0, 16, 32)]
    [InlineData(7, 16, 32)]
    public void Recording_mode_level_picks_rate_and_frame_size(int level, byte kHz, int frameBytes)
    {
        var rig = new VoiceTestRig();
        rig.Manager.SetMicphoneRecordingMode(level);

        var packets = VoiceTestRig.Packets(rig.Record(1.0));

        Assert.Equal(50, packets.Count);
        Assert.All(packets, p => Assert.Equal((kHz, frameBytes), (p.RateKHz, p.Payload.Length)));
    }

    [Fact]
    public void Capture_stops_at_the_maximum_time_and_is_reported_at_finish()
    {
        var rig = new VoiceTestRig();
        rig.Manager.SetMaxRecordingTime(1);

        // The rig runs for 3 s, but the limit of 1 s ends capture after 50 frames. The message is
        // still delivered when the recording is finished.
        var data = rig.Record(3.0);

        Assert.Equal(1, data.length);
        Assert.Equal(50, VoiceTestRig.Packets(data).Count);
    }

    [Fact]
    public void No_device_warns_and_asks_for_permission_without_events()
    {
        // Without a device name the manager finds nothing to open, so it warns and asks for
        // permission. The next test passes a name, and there the start gets as far as opening the
        // device.
        var rig = new VoiceTestRig(new UnavailableMicrophone());
        using var log = EngineLog.Capture();

        rig.Manager.TryStartRecording();

        Assert.True(log.Contains(LogSeverity.Warning, "StartRecording():  no  devices can use!"));
        Assert.Equal(1, rig.Callbacks.PermissionRequests);
        Assert.Empty(rig.Callbacks.Json);
        Assert.False(rig.Manager.IsRecording);
    }

    [Fact]
    public void Device_that_does_not_open_logs_an_error_and_tells_the_scripts()
    {
        var rig = new VoiceTestRig(new UnavailableMicrophone("ALSA Default"));
        using var log = EngineLog.Capture();

        rig.Manager.TryStartRecording();

        Assert.True(log.Contains(LogSeverity.Error, "[StartRecording] the microphone did not start: device busy"));
        // A failed open is reported under the same method name as a success; stateCode 1 and the
        // error text tell them apart, as a success has 0 and no error field.
        Assert.Equal(["""{"stateCode":"1","Method":"OnRecordingStart","error":"device busy"}"""], rig.Callbacks.Json);
        Assert.False(rig.Manager.IsRecording);
    }

    [Fact]
    public void Failing_start_listener_is_logged_and_recording_goes_on()
    {
        var rig = new VoiceTestRig();
        // Makes the listener throw on the start event. The full second reported below shows that
        // the exception does not end the recording.
        rig.Callbacks.ThrowOnJson = true;
        using var log = EngineLog.Capture();

        var data = rig.Record(1.0);

        Assert.True(log.Contains(LogSeverity.Warning, "OnRecordingStart failed: script error"));
        Assert.Equal(1, data.length);
    }
}
