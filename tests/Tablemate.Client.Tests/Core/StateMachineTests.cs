/*
 * Pins down the order of enter, update and leave calls in TablemateFSMStateMachine. JournalState
 * writes its calls into a list shared by the states of one machine, so the list shows the order
 * across states. The first Update enters the start state, ChangeState leaves the current state and
 * enters the next at once, and Release leaves it to none.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

public class StateMachineTests
{
    sealed class JournalState(uint id, List<string> journal) : TablemateFSMState(id, "S" + id)
    {
        /// <summary>
        /// Lets a test run code in the middle of OnEnter, after the entry has been written to the
        /// journal.
        /// </summary>
        public Action<TablemateFSMState?>? Entering;
        public override void Update(float deltaTime, float unscaleTime) => journal.Add($"update {Name}");
        public override void OnEnter(TablemateFSMState? pre)
        {
            journal.Add($"enter {Name} from {pre?.Name ?? "none"}");
            Entering?.Invoke(pre);
        }
        public override void OnLeave(TablemateFSMState? next) => journal.Add($"leave {Name} to {next?.Name ?? "none"}");
    }

    static (TablemateFSMStateMachine, List<string>) Machine(params uint[] ids)
    {
        var journal = new List<string>();
        var fsm = new TablemateFSMStateMachine();
        // The first ID passed becomes the start state, so Machine(0, 1, 2) starts in S0.
        foreach (var id in ids) fsm.AddState(new JournalState(id, journal), isStart: id == ids[0]);
        return (fsm, journal);
    }

    [Theory]
    // current: "entered" = the start state S0 entered by a first update; "unentered" = start state set, no update yet;
    // "released" = S0 entered, changed to S1, then released (no current state, S0 still the state left last).
    [InlineData("entered", 1u, true, "leave S0 to S1|enter S1 from S0", "S1", "S0", "FSMState change S0 --> S1")]
    [InlineData("entered", 0u, false, "", "S0", "none", "FSMStateMachine:ChangeState error. the state is same CurState=0")]
    [InlineData("entered", 7u, false, "", "S0", "none", "FSMStateMachine:ChangeState error. next state is null =7")]
    [InlineData("unentered", 1u, true, "leave S0 to S1|enter S1 from S0", "S1", "S0", "FSMState change S0 --> S1")]
    [InlineData("released", 2u, true, "enter S2 from S0", "S2", "S0", "")]
    [InlineData("released", 9u, false, "", "none", "S0", "FSMStateMachine:ChangeState error. next state is null =9")]
    public void ChangeState_leaves_and_enters_as_the_table_says(
        string current, uint requested, bool accepted, string calls, string curAfter, string preAfter, string logLine)
    {
        var (fsm, journal) = Machine(0, 1, 2);
        // Without this update S0 is current but has not been entered. ChangeState still calls its
        // OnLeave, so a state can be left without ever having been entered.
        if (current != "unentered") fsm.Update(0, 0);
        if (current == "released")
        {
            fsm.ChangeState(1);
            // Release clears CurState but keeps PreState at S0. A later change to S2 therefore has
            // nothing to leave and no change line to log, and S2 is told it comes from S0.
            fsm.Release();
        }
        // Removes the calls made while preparing the starting state, so only those of the tested
        // change are compared.
        journal.Clear();
        using var log = EngineLog.Capture();

        Assert.Equal(accepted, fsm.ChangeState(requested));

        Assert.Equal(calls, string.Join("|", journal));
        Assert.Equal(curAfter, fsm.CurState?.Name ?? "none");
        Assert.Equal(preAfter, fsm.PreState?.Name ?? "none");
        // A row with an empty log line demands complete silence, not just the absence of one
        // message.
        if (logLine.Length > 0) Assert.Contains(log.Entries, e => e.Text == logLine);
        else Assert.Empty(log.Entries);
    }

    [Fact]
    public void First_update_enters_the_start_state_once_and_release_leaves_it_to_none()
    {
        var (fsm, journal) = Machine(0, 1);
        Assert.False(fsm.IsInit);
        fsm.Update(0.1f, 0.2f);
        fsm.Update(0.1f, 0.2f);
        fsm.Release();
        // The second Release finds no current state and adds no call. IsInit stays true after it,
        // so the flag does not tell whether a state is current.
        fsm.Release();
        Assert.True(fsm.IsInit);
        Assert.Equal(["enter S0 from none", "update S0", "update S0", "leave S0 to none"], journal);
        Assert.Null(fsm.CurState);
    }

    [Fact]
    public void A_change_requested_while_entering_completes_inside_that_entry()
    {
        var journal = new List<string>();
        var fsm = new TablemateFSMStateMachine();
        var s0 = new JournalState(0, journal);
        var s1 = new JournalState(1, journal);
        fsm.AddState(s0, true);
        fsm.AddState(s1, false);
        fsm.AddState(new JournalState(2, journal), false);
        // Calls ChangeState again while the outer change to S1 is still inside OnEnter.
        s1.Entering = _ => fsm.ChangeState(2);
        fsm.Update(0, 0);

        fsm.ChangeState(1);

        // The nested change runs to its end before the outer call returns: S1 is left straight
        // after its entry, without an update. The outer call must not overwrite the result, so S2
        // stays current and S1 is the previous state.
        Assert.Equal(["enter S0 from none", "update S0", "leave S0 to S1", "enter S1 from S0", "leave S1 to S2", "enter S2 from S1"], journal);
        Assert.Equal("S2", fsm.CurState!.Name);
        Assert.Same(s1, fsm.PreState);
    }

    [Fact]
    public void A_second_state_with_the_same_id_is_refused_and_the_first_stays()
    {
        var (fsm, journal) = Machine(0);
        var duplicate = new JournalState(0, journal);
        using var log = EngineLog.Capture();

        // The duplicate asks to be the start state as well, and the refusal must cover both:
        // neither the ID lookup nor CurState may point to it.
        Assert.False(fsm.AddState(duplicate, isStart: true));

        Assert.True(log.Contains(LogSeverity.Error, "FSMStateMachine:AddState Already have state id=0"));
        Assert.NotSame(duplicate, fsm.GetStateByID(0));
        Assert.NotSame(duplicate, fsm.CurState);
    }
}
