/*
 * Grabs the screen, shrinks it to a quarter-size PNG and hands it to the hosting page as Base64
 * text, with one state for each step. After the grab the states follow a fixed order: call the
 * requested function, clear, transmit, render and return to ready. Enter prepares a state or sends
 * its single request, and Update decides when to move on, naming the next state by its id. The
 * states share the switcher's bitmapString, which the grab must write before the transmission
 * picks it up.
 */
using System.Globalization;

namespace com.quillora;

/// <summary>The ids of the switcher's states.</summary>
public static class StateId
{
    public const string READY = "ready";
    public const string TAKING_SCREEN_GRAB = "taking_screen_grab";
    public const string CALLING_REQUESTED_FUNCTION = "calling_requested_function";
    public const string CLEARING_BMP_DATA = "clearing_bmp_data";
    public const string TRANSMITTING_BMP_DATA = "transmitting_bmp_data";
    public const string RENDERING_SCREEN_GRAB = "rendering_screen_grab";
}

/// <summary>A state of the screen-grab switcher; entries and exits are traced.</summary>
public class FlashSwitcherState : State
{
    protected FlashSwitcher _flashSwitcher;

    /// <summary>
    /// The state machine is read from the switcher during construction, so the switcher must have
    /// its machine before it creates its states.
    /// </summary>
    public FlashSwitcherState(string id, FlashSwitcher switcher) : base(id, switcher.StateMachine)
    {
        _flashSwitcher = switcher;
        PortalLog.Trace("-> " + GetType().Name + " created");
    }

    protected StateMachine Machine => _stateMachine;

    public override void Enter() => PortalLog.Trace("-> " + GetType().Name + "::Enter()");
    public override void Exit() => PortalLog.Trace("-> " + GetType().Name + "::Exit()");
}

public class Ready : FlashSwitcherState
{
    public Ready(FlashSwitcher switcher) : base(StateId.READY, switcher) { }

    public override void Enter()
    {
        base.Enter();
        // The hub maps pool NONE to no list, so an idle switcher is not ticked until it requests
        // another pool.
        _flashSwitcher.ChangeUpdatePool(UpdatePoolId.NONE);
    }
}

public class TakingScreenGrab : FlashSwitcherState
{
    /// <summary>A 1 x 1 PNG sent when the screen cannot be read or encoded.</summary>
    public const string FallbackPng = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVQIHWNIzqn4DwAExAJHbpI7hAAAAABJRU5ErkJggg==";

    private Texture2D? _texture;

    public TakingScreenGrab(FlashSwitcher switcher) : base(StateId.TAKING_SCREEN_GRAB, switcher) { }

    public override void Enter()
    {
        base.Enter();
        // The mip chain (last argument) is required, because Grab takes its small picture from
        // level 2.
        _texture = new Texture2D(Screen.Width, Screen.Height, TextureFormat.RGB24, true);
    }

    public override void Update()
    {
        string text;
        // A failed grab does not break the sequence: the fallback picture takes its place, so the
        // requested function is still called.
        try { text = Grab(_texture!); }
        catch (Exception e)
        {
            Log.Warn("-> TakeScreenGrab::Update - exception: " + e.Message);
            text = FallbackPng;
        }
        Log.Info("PNG String Len: " + text.Length.ToString(CultureInfo.InvariantCulture));
        _flashSwitcher.bitmapString = text;
        Machine.ChangeState(StateId.CALLING_REQUESTED_FUNCTION);
    }

    /// <summary>The frame just drawn at a quarter of its width and height, as Base64 PNG text.</summary>
    public static string Grab(Texture2D texture)
    {
        if (!Graphics.ReadPixels(texture, new Rect(0, 0, texture.Width, texture.Height), 0, 0))
            throw new InvalidOperationException("the screen could not be read");
        // Must come between the read and GetPixels32, so that the smaller levels are rebuilt from
        // this frame.
        texture.Apply();
        // Each level halves the one before, so level 2 is a quarter: 1366 x 768 gives 341 x 192.
        // The minimum of 1 covers sides shorter than 4 pixels.
        int w = Math.Max(1, texture.Width / 4), h = Math.Max(1, texture.Height / 4);
        var quarter = new Texture2D(w, h, TextureFormat.RGB24, false);
        var level = texture.GetPixels32(2);
        // Compares pixel counts only, and the exception makes Update send the fallback picture.
        if (level.Length != w * h) throw new InvalidOperationException("the quarter-size level does not match the screen");
        quarter.SetPixels32(level);
        quarter.Apply();
        byte[] png = quarter.ToPng();
        // The round trip through a decoded picture is kept: what is sent is what a reader of the PNG gets.
        if (!texture.LoadImage(png)) return Convert.ToBase64String(png);
        // LoadImage has replaced the frame in the caller's texture, so this encodes the small
        // picture and not the full screen.
        return Convert.ToBase64String(texture.ToPng());
    }

    public override void Exit()
    {
        base.Exit();
        _texture = null;
    }
}

public class CallingRequestedFunction : FlashSwitcherState
{
    public CallingRequestedFunction(FlashSwitcher switcher) : base(StateId.CALLING_REQUESTED_FUNCTION, switcher) { }

    public override void Enter()
    {
        base.Enter();
        _flashSwitcher.CallRequestedFunction();
    }

    public override void Update() => Machine.ChangeState(StateId.CLEARING_BMP_DATA);
}

public class ClearingBmpData : FlashSwitcherState
{
    public ClearingBmpData(FlashSwitcher switcher) : base(StateId.CLEARING_BMP_DATA, switcher) { }

    public override void Enter()
    {
        base.Enter();
        // Goes out before any chunk, so the new text is not mixed with that of an earlier grab.
        JSCaller.Call(FlashSwitcher.CLEAR_SCREEN_GRAB_DATA);
    }

    public override void Update() => Machine.ChangeState(StateId.TRANSMITTING_BMP_DATA);
}

public class TransmittingBmpData : FlashSwitcherState
{
    public const int MAX_CHUNK_SIZE = 16000;

    private int _strPos;
    private string _bitmapString = "";

    public TransmittingBmpData(FlashSwitcher switcher) : base(StateId.TRANSMITTING_BMP_DATA, switcher) { }

    public override void Enter()
    {
        base.Enter();
        _strPos = 0;
        // Taken once on entry, so every chunk is cut from the same text.
        _bitmapString = _flashSwitcher.bitmapString;
    }

    public override void Update()
    {
        // Sends one chunk per Update. A text of 40000 characters goes out as 16000, 16000 and
        // 8000, and the fourth Update changes state. An empty text sends nothing and changes state
        // at once.
        if (_strPos < _bitmapString.Length)
        {
            int length = Math.Min(_bitmapString.Length - _strPos, MAX_CHUNK_SIZE);
            JSCaller.Call(FlashSwitcher.RECEIVE_SCREEN_GRAB_DATA, _bitmapString.Substring(_strPos, length));
            // Advances by the full size even after a short last chunk; the position then lies at
            // or past the end, which is what ends the sending.
            _strPos += MAX_CHUNK_SIZE;
        }
        else Machine.ChangeState(StateId.RENDERING_SCREEN_GRAB);
    }
}

public class RenderingScreenGrab : FlashSwitcherState
{
    public RenderingScreenGrab(FlashSwitcher switcher) : base(StateId.RENDERING_SCREEN_GRAB, switcher) { }

    public override void Enter()
    {
        base.Enter();
        JSCaller.Call(FlashSwitcher.RENDER_SCREEN_GRAB);
    }

    public override void Update() => Machine.ChangeState(StateId.READY);
}
