namespace com.quillora;

public interface IState
{
    string Id { get; }
    void Enter();
    void Update();
    void Exit();
}

public interface IStateable
{
    StateMachine StateMachine { get; }
}

/// <summary>A state of a <see cref="StateMachine"/>, known by its text id; its actions do nothing unless overridden.</summary>
public class State : IState
{
    protected string _id = "";
    protected StateMachine _stateMachine;

    public State(string id, StateMachine stateMachine)
    {
        _id = id;
        _stateMachine = stateMachine;
    }

    public virtual string Id => _id;
    public virtual void Enter() { }
    public virtual void Update() { }
    public virtual void Exit() { }
}

/// <summary>A small machine of states keyed by text id; the screen-grab switcher and award notifications run on it.</summary>
public class StateMachine
{
    private IState? _currentState;
    private string _prevStateId = "";
    private readonly Dictionary<string, IState> _states = new(StringComparer.Ordinal);

    public IState? CurrentState => _currentState;

    public void AddState(IState state)
    {
        _states.Add(state.Id, state);
        PortalLog.Trace("-> StateMachine::AddState() - state ID: " + state.Id);
    }

    /// <summary>Makes a known state current without entering it.</summary>
    public void SetStartState(string id)
    {
        if (_states.TryGetValue(id, out var s)) _currentState = s;
    }

    /// <summary>True at once for the current state's id; else changes to the state of that id (false when unknown).</summary>
    public bool ChangeState(string id)
    {
        if (_currentState is not null && _currentState.Id == id) return true;
        return ChangeState(_states.TryGetValue(id, out var s) ? s : null);
    }

    public bool ChangeState(IState? state)
    {
        if (state is null) return false;
        _currentState?.Exit();
        _prevStateId = _currentState?.Id ?? "";
        _currentState = state;
        state.Enter();
        return true;
    }

    public bool RevertToPreviousState() => ChangeState(_prevStateId);

    public virtual void Update() => _currentState?.Update();
}

/// <summary>A state that waits a number of seconds of game time and then changes to the next state.</summary>
public class WaitState : State
{
    private readonly float _waitTime;
    private float _timeRemaining;
    private readonly string _nextStateId;

    public WaitState(string id, StateMachine stateMachine, float t, string nextStateId) : base(id, stateMachine)
    {
        _waitTime = t;
        _nextStateId = nextStateId;
    }

    public override void Enter() => _timeRemaining = _waitTime;

    public override void Update()
    {
        _timeRemaining -= Time.Delta;
        if (_timeRemaining < 0) _stateMachine.ChangeState(_nextStateId);
    }
}
