/*
 * Runs one state at a time and passes the frame update on to it. AddState fills the map and may
 * select the start state, whose OnEnter waits for the first Update. ChangeState then switches by
 * id within the call, running the old state's OnLeave before the new one's OnEnter. Release leaves
 * the current state without a successor.
 */
namespace Tablemate.Client.Core;

/// <summary>The application's finite-state machine: states by id, one current, the start state entered on the first update.</summary>
public sealed class TablemateFSMStateMachine
{
    public readonly Dictionary<uint, TablemateFSMState> StateMap = new();
    public bool IsInit { get; private set; }
    public TablemateFSMState? CurState { get; private set; }
    public TablemateFSMState? PreState { get; private set; }

    public bool AddState(TablemateFSMState state, bool isStart)
    {
        // A duplicate id keeps the state registered first and leaves CurState untouched.
        if (!StateMap.TryAdd(state.ID, state))
        {
            Logger.Error("FSMStateMachine:AddState Already have state id=" + state.ID);
            return false;
        }
        if (isStart) CurState = state;
        return true;
    }

    public TablemateFSMState? GetStateByID(uint id) => StateMap.GetValueOrDefault(id);

    public void Update(float deltaTime, float unscaleTime)
    {
        if (!IsInit)
        {
            // Set before OnEnter, so an Update called from inside it does not enter the state
            // again.
            IsInit = true;
            CurState?.OnEnter(null);
        }
        // CurState is read again here, so if OnEnter switched state, the new one gets this frame's
        // update.
        CurState?.Update(deltaTime, unscaleTime);
    }

    public bool ChangeState(uint id)
    {
        if (CurState != null && CurState.ID == id)
        {
            Logger.Error("FSMStateMachine:ChangeState error. the state is same CurState=" + id);
            return false;
        }
        var next = GetStateByID(id);
        if (next == null)
        {
            Logger.Error("FSMStateMachine:ChangeState error. next state is null =" + id);
            return false;
        }
        if (CurState != null)
        {
            PreState = CurState;
            Logger.Warning("FSMState change " + PreState.Name + " --> " + next.Name);
            // CurState is still the old state while OnLeave runs.
            PreState.OnLeave(next);
        }
        CurState = next;
        next.OnEnter(PreState);
        return true;
    }

    public void Release()
    {
        if (CurState == null) return;
        var leaving = CurState;
        // Cleared before OnLeave, so a nested Release returns at once.
        CurState = null;
        leaving.OnLeave(null);
    }
}
