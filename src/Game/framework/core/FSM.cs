/*
 * Runs state machines in which a key picks one state, and a state is three functions that receive
 * the owner and a time. Setting State on the generic machine exits the old state and enters the
 * new one, while Update only runs the exec function of the current state. The scene component
 * wraps such a machine with int ids and turns each of the three calls into a message to its own
 * object. It builds the machine once, on the first frame or earlier when State or TimeSource is
 * set, and one chosen frame hook then drives Update.
 */
namespace Ravix.Core;

/// <summary>Code-level state machines: states under keys with enter, exec and exit functions timed by a time source.</summary>
public static class FSM
{
    public sealed class State<T, K> where T : Object<T, K> where K : notnull
    {
        public readonly K key;
        public readonly Object<T, K>.Function onEnter, onExec, onExit;

        public State(K key, Object<T, K>.Function onEnter, Object<T, K>.Function onExec, Object<T, K>.Function onExit)
        {
            this.key = key;
            this.onEnter = onEnter;
            this.onExec = onExec;
            this.onExit = onExit;
        }
    }

    public class Object<T, K> where T : Object<T, K> where K : notnull
    {
        public delegate void Function(T owner, float time);

        private TimeSource? timeSource;
        private readonly Dictionary<K, State<T, K>> states = new();
        private State<T, K>? state;
        private State<T, K>? prevState;

        /// <summary>Uses the master clock; without a time manager the machine reads time 0 (logged once).</summary>
        public Object()
        {
            var tm = TimeManager.Instance;
            if (tm != null) timeSource = tm.MasterSource;
            else Log.Once("fsm-no-time", "FSM: no time manager, state times read 0");
        }

        public Object(TimeSource? source) => timeSource = source;

        public TimeSource? TimeSource { get => timeSource; set => timeSource = value; }
        private float Now => timeSource?.TotalTime ?? 0f;
        /// <summary>
        /// The cast holds only when T is the derived class itself, as in FSMObject :
        /// FSM.Object&lt;FSMObject, int&gt;; with another T it throws.
        /// </summary>
        private T Owner => (T)this;

        /// <summary>Adds a state; a repeated key is logged and the first one kept.</summary>
        public void AddState(K key, Function onEnter, Function onExec, Function onExit)
        {
            if (onEnter is null || onExec is null || onExit is null)
            {
                Log.Warn("FSM.AddState: a state needs all three functions");
                return;
            }
            if (!states.TryAdd(key, new State<T, K>(key, onEnter, onExec, onExit)))
                Log.Warn("FSM.AddState: repeated state key " + key);
        }

        public bool HasState => state is not null;

        /// <summary>The current key, or default(K) with no state. Setting exits the current state and enters the new one.</summary>
        public K State
        {
            // For int keys the default is 0, which can also be a real key, so check HasState to
            // tell the two apart.
            get => state is null ? default! : state.key;
            set => SetState(value);
        }

        public K PrevState => prevState is null ? default! : prevState.key;
        public bool HasPrevState => prevState is not null;

        /// <summary>
        /// Going from 1 to 2 sets PrevState to 1, runs exit of 1 while State still reads 1, then
        /// runs enter of 2 with State already 2. Setting the current key again exits and re-enters
        /// it. An unknown key still exits the old state and leaves the machine with none, so Update
        /// does nothing.
        /// </summary>
        protected virtual void SetState(K key)
        {
            prevState = state;
            state?.onExit(Owner, Now);
            if (states.TryGetValue(key, out var next))
            {
                state = next;
                next.onEnter(Owner, Now);
            }
            else state = null;
        }

        public void Update() => state?.onExec(Owner, Now);
    }
}

/// <summary>A state machine on a scene object: each state names messages sent to the object on enter, every step and exit.</summary>
public class FiniteStateMachine : Behaviour
{
    public enum UpdateFunction { Update = 0, LateUpdate = 1, FixedUpdate = 2 }

    [Content]
    public sealed class StateType
    {
        public int id;
        public string onEnterMessage = "";
        public string onExecMessage = "";
        public string onExitMessage = "";

        public void onEnter(FSMObject owner, float time) => SendTo(owner, onEnterMessage, time);
        public void onExec(FSMObject owner, float time) => SendTo(owner, onExecMessage, time);
        public void onExit(FSMObject owner, float time) => SendTo(owner, onExitMessage, time);

        private static void SendTo(FSMObject owner, string message, float time)
        {
            if (string.IsNullOrEmpty(message) || owner.go == null) return;
            owner.go.Send<float>(message, time);
        }
    }

    public sealed class FSMObject : FSM.Object<FSMObject, int>
    {
        public SceneObject go;
        public FSMObject(SceneObject go, TimeSource? source) : base(source) { this.go = go; }
    }

    public bool manualUpdate;
    public UpdateFunction updateFunction = UpdateFunction.Update;
    public StateType[] states = Array.Empty<StateType>();
    public int startState;
    private FSMObject? fsmObject;
    /// <summary>
    /// Set when assigning State is what builds the machine, so that OnFirstFrame does not replace
    /// that choice with startState.
    /// </summary>
    private bool stateSetEarly;

    public bool HasState => fsmObject is not null && fsmObject.HasState;

    /// <summary>The current state id, or -1 with no state. Setting before the start builds the machine first.</summary>
    public int State
    {
        get => fsmObject is not null && fsmObject.HasState ? fsmObject.State : -1;
        set
        {
            if (fsmObject is null) { Build(); stateSetEarly = true; }
            fsmObject!.State = value;
        }
    }

    public int PrevState => fsmObject is not null && fsmObject.HasPrevState ? fsmObject.PrevState : -1;

    public TimeSource? TimeSource
    {
        get => fsmObject?.TimeSource;
        // Building here enters no state, so OnFirstFrame still applies startState, now with this
        // time source.
        set { if (fsmObject is null) Build(); fsmObject!.TimeSource = value; }
    }

    private void Build()
    {
        var tm = TimeManager.Instance;
        if (tm == null) Log.Once("fsm-no-time", "FSM: no time manager, state times read 0");
        fsmObject = new FSMObject(SceneObject, tm != null ? tm.MasterSource : null);
        // The array is read once, here: entries added later are not seen, and for a repeated id
        // the first entry wins. The messages themselves are read at each send, so edits to them do
        // take effect.
        foreach (var s in states)
        {
            if (s is null) continue;
            fsmObject.AddState(s.id, s.onEnter, s.onExec, s.onExit);
        }
    }

    protected override void OnFirstFrame()
    {
        if (fsmObject is null) Build();
        if (!stateSetEarly) fsmObject!.State = startState;
    }

    public void ForceUpdate() => fsmObject?.Update();

    /// <summary>
    /// The three hooks test different values of updateFunction, so at most one of them drives the
    /// machine; with manualUpdate set, only ForceUpdate does.
    /// </summary>
    protected override void OnFrame() { if (!manualUpdate && updateFunction == UpdateFunction.Update) fsmObject?.Update(); }
    protected override void OnAfterFrame() { if (!manualUpdate && updateFunction == UpdateFunction.LateUpdate) fsmObject?.Update(); }
    protected override void OnPhysicsStep() { if (!manualUpdate && updateFunction == UpdateFunction.FixedUpdate) fsmObject?.Update(); }
}
