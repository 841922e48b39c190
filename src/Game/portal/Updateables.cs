namespace com.quillora;

/// <summary>The hub's tick pools.</summary>
public static class UpdatePoolId
{
    public const int NONE = -1, UPDATE = 0, LATE_UPDATE = 1, END_OF_FRAME = 2;
}

/// <summary>A portal service that receives the notices routed to it.</summary>
public abstract class AbstractService
{
    protected FlashSwitcher? _flashSwitcher;

    public abstract void ProcessData(string noticeID, string json);

    public virtual void SetFlashSwitcher(FlashSwitcher switcher) => _flashSwitcher = switcher;
}

/// <summary>Something the hub ticks while it sits in one of the hub's pools; it asks to move by raising its event.</summary>
public abstract class AbstractUpdateable
{
    public int currentUpdatePool = UpdatePoolId.NONE;

    public abstract event EventHandler<UpdateEventArgs>? updatePoolRequested;

    public abstract void Update();
}

/// <summary>A service with an updateable the hub should tick.</summary>
public abstract class AbstractUpdateableService : AbstractService
{
    public abstract AbstractUpdateable Updateable { get; }
}

public class MessageEventArgs : EventArgs
{
    private readonly string message;
    public MessageEventArgs(string message) => this.message = message ?? "";
    public string Message => message;
}

public class FailedEventArgs : MessageEventArgs
{
    private readonly int code;
    public FailedEventArgs(int code, string message) : base(message) => this.code = code;
    public int Code => code;
}

public class UndefinedEventArgs : EventArgs
{
    private readonly string noticeID, json;
    public UndefinedEventArgs(string noticeID, string json) { this.noticeID = noticeID; this.json = json; }
    public string NoticeID => noticeID;
    public string Json => json;
}

public class UpdateEventArgs : EventArgs
{
    private readonly int requestedUpdatePool;
    public UpdateEventArgs(int requestedUpdatePool) => this.requestedUpdatePool = requestedUpdatePool;
    public int RequestedUpdatePool => requestedUpdatePool;
}
