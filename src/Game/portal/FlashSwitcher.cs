using Torvan;

namespace com.quillora;

/// <summary>
/// Hands the page a picture of the game before the page opens one of its overlays: at the end of a frame it grabs
/// the screen, shrinks it to a quarter, makes the requested page calls, streams the PNG as Base64 in chunks of
/// at most 16000 characters (one per frame) and tells the page to render it. Ticked in the hub's end-of-frame pool
/// while a grab runs.
/// </summary>
public class FlashSwitcher : AbstractUpdateable, IStateable
{
    public const string CLEAR_SCREEN_GRAB_DATA = "clearScreenGrabData";
    public const string RECEIVE_SCREEN_GRAB_DATA = "receiveScreenGrabData";
    public const string RENDER_SCREEN_GRAB = "renderScreenGrab";

    /// <summary>The most page calls that may wait for one grab; more are refused with a line.</summary>
    public const int MaxQueuedCalls = 16;

    public override event EventHandler<UpdateEventArgs>? updatePoolRequested;

    // Calls asked for with grabs that have not been sent yet, oldest first. A queue, so a second request in the
    // same frame (a score save followed by a login box) does not drop the first.
    private readonly Queue<CallArgs> _callArgs = new();
    public string bitmapString = "";
    private readonly StateMachine _stateMachine;

    public FlashSwitcher()
    {
        _stateMachine = new StateMachine();
        _stateMachine.AddState(new Ready(this));
        _stateMachine.AddState(new TakingScreenGrab(this));
        _stateMachine.AddState(new CallingRequestedFunction(this));
        _stateMachine.AddState(new ClearingBmpData(this));
        _stateMachine.AddState(new TransmittingBmpData(this));
        _stateMachine.AddState(new RenderingScreenGrab(this));
        _stateMachine.SetStartState(StateId.READY);
    }

    public StateMachine StateMachine => _stateMachine;

    /// <summary>The calls still waiting for the grab in progress.</summary>
    public int QueuedCallCount => _callArgs.Count;

    /// <summary>A grab without a page call (the page asked for one).</summary>
    public void DisplayServices() => StartGrab();

    public void DisplayServicesAndCall(string functionName) => DisplayServicesAndCall(functionName, null);

    public void DisplayServicesAndCall(string functionName, string? data)
    {
        if (_callArgs.Count >= MaxQueuedCalls)
        {
            Log.Warn("FlashSwitcher: too many page calls waiting for a screen grab; " + LogText.Cut(functionName) + " not sent");
            return;
        }
        _callArgs.Enqueue(new CallArgs(functionName, data));
        StartGrab();
    }

    private void StartGrab()
    {
        ChangeUpdatePool(UpdatePoolId.END_OF_FRAME);
        _stateMachine.ChangeState(StateId.TAKING_SCREEN_GRAB);
    }

    public override void Update() => _stateMachine.Update();

    /// <summary>Sends every waiting call, in order, and forgets them.</summary>
    public void CallRequestedFunction()
    {
        while (_callArgs.Count > 0) JSCaller.Call(_callArgs.Dequeue());
    }

    internal void ChangeUpdatePool(int id) => updatePoolRequested?.Invoke(this, new UpdateEventArgs(id));

    public override string ToString() => "FlashSwitcher";
}
