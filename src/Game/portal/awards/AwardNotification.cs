namespace com.quillora.awards;

/// <summary>
/// One award's picture on the screen: it waits for a slot, slides in from just outside the screen edge named by
/// <see cref="StartScreenPos"/>, shows for <see cref="WaitTime"/> seconds and slides back out. Positions are
/// screen fractions (x, y) and a drawing depth (z), as its <see cref="ScreenPicture"/> reads them.
/// </summary>
public class AwardNotification : Behaviour
{
    public static float Speed = 0.5f;
    public static Vec3 StartScreenPos = Vec3.Zero;
    public static float WaitTime = 1.5f;

    public Vec3 StartPos;
    private NotificationData? _notificationData;
    private StateMachine? _stateMachine;
    private AwardSlot? _allocatedSlot;
    private ScreenPicture? _guiTexture;
    private Texture2D? _texture2D;

    public event EventHandler? SlotRequested;

    public AwardSlot? AllocatedSlot
    {
        get => _allocatedSlot;
        set
        {
            _allocatedSlot = value;
            if (StateMachine.CurrentState?.Id == AwardStateId.WAITING_FOR_SLOT) StateMachine.ChangeState(AwardStateId.MOVING_IN);
        }
    }

    public uint AwardId => _notificationData?.Id ?? 0;
    public new string Name => _notificationData?.Title ?? "";
    public string Description => _notificationData?.Description ?? "";
    public ScreenPicture? GUITexture => _guiTexture ??= SceneObject.GetComponent<ScreenPicture>();
    public bool IsAvailable => StateMachine.CurrentState?.Id == AwardStateId.AVAILABLE;

    /// <summary>The notification's states, built on first use with the speed and wait time valid then.</summary>
    public StateMachine StateMachine
    {
        get
        {
            if (_stateMachine is null)
            {
                _stateMachine = new StateMachine();
                _stateMachine.AddState(new Available(this));
                _stateMachine.AddState(new WaitingForSlot(this));
                _stateMachine.AddState(new MovingIn(this));
                _stateMachine.AddState(new Displaying(this));
                _stateMachine.AddState(new MovingOut(this));
                _stateMachine.SetStartState(AwardStateId.AVAILABLE);
            }
            return _stateMachine;
        }
    }

    /// <summary>Setting the data shows its picture just outside the screen and asks for a slot.</summary>
    public NotificationData? NotificationData
    {
        get => _notificationData;
        set
        {
            _notificationData = value;
            if (value is null) return;
            int w = value.Width, h = value.Height;
            _texture2D = value.Picture;
            if (_texture2D is null)
            {
                _texture2D = new Texture2D(w, h, TextureFormat.RGBA32, false);
                _texture2D.LoadImage(value.BitmapData);
            }
            var picture = GUITexture;
            if (picture is not null)
            {
                picture.Texture = _texture2D;
                picture.PixelInset = new Rect(-(w / 2), -(h / 2), w, h);
            }
            StartPos = CalcNotificationOffScreenPosition(w, h);
            Transform.Position = StartPos;
            StateMachine.ChangeState(AwardStateId.WAITING_FOR_SLOT);
        }
    }

    protected override void OnFirstFrame() => _guiTexture ??= SceneObject.GetComponent<ScreenPicture>();

    protected override void OnFrame() => StateMachine.Update();

    /// <summary>Just outside the screen edge named by the start position, 10 pixels beyond half the picture.</summary>
    public static Vec3 CalcNotificationOffScreenPosition(int width, int height)
    {
        var s = StartScreenPos;
        int dx = s.X <= 0 ? -(width / 2) - 10 : s.X >= 1 ? width / 2 + 10 : 0;
        int dy = s.Y <= 0 ? -(height / 2) - 10 : s.Y >= 1 ? height / 2 + 10 : 0;
        return new Vec3(s.X + dx / (float)Screen.Width, s.Y + dy / (float)Screen.Height, 0);
    }

    public void RequestAwardSlot() => SlotRequested?.Invoke(this, EventArgs.Empty);

    /// <summary>Frees the slot this notification holds.</summary>
    public void VacantedSlot()
    {
        if (_allocatedSlot is not null) _allocatedSlot.UsedBy = null;
        _allocatedSlot = null;
    }
}

public class AwardNotificationEventArgs : EventArgs
{
    private readonly NotificationData data;
    public AwardNotificationEventArgs(NotificationData data) => this.data = data;
    public NotificationData AwardNotification => data;
}
