/*
 * Hands queued awards to a small set of reusable notifications, and slots to the notifications
 * that ask for one. AddAwardData queues the data, and Update gives at most one award to a free
 * notification and one slot to a waiting notification per tick. A notification that receives data
 * raises SlotRequested, which puts it in the second queue; it frees its slot itself when it starts
 * to slide out. Speed, wait time and start position are static, so a configuration sets them for
 * the whole display.
 */
using System.Globalization;

namespace com.quillora.awards;

/// <summary>
/// Shows awards as notifications: the page's "award_initialized" configures the slots and creates one more
/// notification than slots; each award given waits for a free notification, then for a slot. Ticked in the hub's
/// update pool while it has work, and out of every pool when idle.
/// </summary>
public class AwardsViewController : AbstractUpdateable
{
    public const int MaxSlots = 8;
    public const string TemplateName = "AwardGUITexture";

    public override event EventHandler<UpdateEventArgs>? updatePoolRequested;

    private readonly Queue<AwardNotification> _awardNotificationsWaiting = new();
    private readonly Queue<NotificationData> _notificationDataWaiting = new();
    private int _maxAwardsDisplayed = 3;
    private int _numAwardNotifications = 4;
    private AwardNotification?[]? _awardNotifications;
    private AwardSlot?[]? _awardSlots;
    private bool _objectsActivated;
    private readonly EventHandler onSlotRequested;

    public AwardsViewController() => onSlotRequested = OnSlotRequested;

    public int NotificationDataWaitingCount => _notificationDataWaiting.Count;
    public int AwardNotificationsWaitingCount => _awardNotificationsWaiting.Count;
    /// <summary>The notifications of the last configuration (empty before one).</summary>
    public IReadOnlyList<AwardNotification?> AwardNotifications => _awardNotifications ?? Array.Empty<AwardNotification?>();
    /// <summary>The slots of the last configuration (empty before one).</summary>
    public IReadOnlyList<AwardSlot?> AwardSlots => _awardSlots ?? Array.Empty<AwardSlot?>();

    // ---- configuration ----

    public void ConfigureAwardNotifications(string json)
    {
        PortalLog.Trace("-> AwardsViewController::ConfigureAwardNotifications()");
        var o = PortalJson.ParseObject(json);
        if (o is null) return;
        // These three settings come before the slots because building reads them: state machines
        // copy speed and wait, and slot positions add the start position. They are stored even
        // when no slots follow.
        if (o["speed"] is { } speed) AwardNotification.Speed = Clamped(speed, AwardNotification.Speed, 0.01f, 10f);
        if (o["wait"] is { } wait) AwardNotification.WaitTime = Clamped(wait, AwardNotification.WaitTime, 0f, 60f);
        if (o["start"] is { IsObject: true } start)
        {
            var s = AwardNotification.StartScreenPos;
            // An axis left out becomes 0 rather than keeping its old value; the range -1 to 2 lets
            // the start lie up to one screen outside.
            AwardNotification.StartScreenPos = new Vec3(
                Clamped(start["x"], 0f, s.X, -1f, 2f), Clamped(start["y"], 0f, s.Y, -1f, 2f), Clamped(start["z"], 0f, s.Z, -1f, 2f));
        }
        if (o["slots"] is not { IsObject: true } slots) return;

        PortalLog.Trace("-> AwardsViewController::ConfigureAwardNotifications() - found 'slots'!");
        DestroyNotifications();
        int n = slots.Count;
        if (n > MaxSlots)
        {
            Log.Warn($"Awards: {n.ToString(CultureInfo.InvariantCulture)} slots configured; only the first {MaxSlots} are used");
            n = MaxSlots;
        }
        _maxAwardsDisplayed = n;
        _numAwardNotifications = n + 1;
        _awardSlots = new AwardSlot?[n];
        _awardNotifications = new AwardNotification?[n + 1];
        BuildSlots(slots, n);
        // One more than the slots: with 3 slots there are 4 notifications, so one can slide in
        // while another is still leaving the slot it just freed.
        for (int i = 0; i <= n; i++) _awardNotifications[i] = CreateAwardNotification(i);
    }

    private static float Clamped(JsonItem? v, float current, float min, float max) => Clamped(v, current, current, min, max);

    // A missing value takes its default, a non-finite one keeps the current value; the rest is clamped.
    private static float Clamped(JsonItem? v, float absent, float current, float min, float max)
    {
        if (v is null) return absent;
        // NaN marks a value that gives no number, and the setting then stays as it was. For the
        // speed, 50 becomes 10 and 0 becomes 0.01.
        float f = v.ToFloat(float.NaN);
        return float.IsFinite(f) ? Math.Clamp(f, min, max) : current;
    }

    private void BuildSlots(JsonItem slots, int n)
    {
        // The offsets carry over from one member to the next: after a slot with x 100 and y -50,
        // one giving just y -120 lands at x 100, y -120. A member with a bad key still passes its
        // offsets on.
        float x = 0f, y = 0f;
        int built = 0;
        foreach (var (key, value) in slots.Members)
        {
            if (built++ >= n) break;
            if (value["rel_pixel_x"] is { } px) x = Clamped(px, x, -10_000f, 10_000f);
            if (value["rel_pixel_y"] is { } py) y = Clamped(py, y, -10_000f, 10_000f);
            var s = AwardNotification.StartScreenPos;
            // Pixels become a screen fraction relative to the start position: 100 pixels on a
            // screen 1000 wide, with start x 0.5, give 0.6.
            var position = new Vec3(x / Screen.Width + s.X, y / Screen.Height + s.Y, 0);
            // The key must be plain digits. A rejected key leaves its array entry null unless
            // another member fills it, and the slot search passes over nulls.
            if (!uint.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out uint index) || index >= n)
            {
                PortalLog.Failure("Awards: slot key '" + LogText.Cut(key) + "' is not an index below " + n.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            _awardSlots![index] = new AwardSlot(position);
            PortalLog.Trace("-> AwardsViewController - slot " + key);
            PortalLog.Trace("-> AwardsViewController - slot position " + position);
        }
    }

    private AwardNotification? CreateAwardNotification(int index)
    {
        var template = Resources.Find<SceneObject>(TemplateName);
        if (template is null)
        {
            PortalLog.Failure("-> AwardsViewController::CreateAwardNotifications() - _awardNotifications[" + index.ToString(CultureInfo.InvariantCulture) + "] is NULL :(");
            return null;
        }
        var o = World.Instantiate(template);
        o.SetActive(false);
        o.Name = "AwardNotification" + index.ToString(CultureInfo.InvariantCulture);
        var notification = o.AddComponent<AwardNotification>();
        // A provisional size, as there is no picture yet; setting NotificationData computes the
        // position again from the picture's own size.
        notification.StartPos = AwardNotification.CalcNotificationOffScreenPosition(264, 60);
        o.Transform.Position = notification.StartPos;
        notification.SlotRequested += onSlotRequested;
        // Reading the property builds the state machine now, which fixes the speed and wait time
        // of this configuration in its states.
        _ = notification.StateMachine;
        PortalLog.Trace("-> AwardsViewController - created " + o.Name);
        return notification;
    }

    // A new configuration replaces the notifications of the last one and frees their slots.
    private void DestroyNotifications()
    {
        if (_awardNotifications is null) return;
        foreach (var notification in _awardNotifications)
        {
            if (notification is null) continue;
            notification.SlotRequested -= onSlotRequested;
            notification.VacantedSlot();
            World.Destroy(notification.SceneObject);
        }
        // The queued notifications have just been destroyed, so none of them may receive a slot of
        // the new configuration.
        _awardNotificationsWaiting.Clear();
        _awardNotifications = null;
        _awardSlots = null;
        _objectsActivated = false;
    }

    // ---- showing ----

    public void AddAwardData(NotificationData data)
    {
        if (!_objectsActivated) SetObjectActivation(true);
        ChangeUpdatePool(UpdatePoolId.UPDATE);
        _notificationDataWaiting.Enqueue(data);
    }

    public override void Update()
    {
        PortalLog.Trace("-> AwardsViewController::Update() - UPDATE");
        // The award leaves its queue after a notification is found; otherwise it waits for a later
        // tick.
        if (_notificationDataWaiting.Count > 0 && LookForAvailableNotification() is { } notification)
            notification.NotificationData = _notificationDataWaiting.Dequeue();
        if (_awardNotificationsWaiting.Count > 0 && LookForAvailableSlot() is { } slot)
        {
            var waiting = _awardNotificationsWaiting.Dequeue();
            // The slot is marked as used before the notification hears of it, since that setter
            // starts the slide in. Both links are needed: VacantedSlot follows the notification's
            // slot to clear UsedBy.
            slot.UsedBy = waiting;
            waiting.AllocatedSlot = slot;
        }
        // Empty queues are not enough: a notification still on screen would be deactivated in the
        // middle of its showing.
        if (_notificationDataWaiting.Count == 0 && _awardNotificationsWaiting.Count == 0 && HaveAllNotificationsFinished())
        {
            SetObjectActivation(false);
            ChangeUpdatePool(UpdatePoolId.NONE);
        }
    }

    public void OnSlotRequested(object? sender, EventArgs e)
    {
        if (sender is not AwardNotification notification) return;
        _awardNotificationsWaiting.Enqueue(notification);
        PortalLog.Trace("AwardsService::OnAwardSlotRequested(..) Notification Count: " + _awardNotificationsWaiting.Count.ToString(CultureInfo.InvariantCulture));
    }

    public void SetObjectActivation(bool active)
    {
        PortalLog.Trace("-> AwardsViewController::SetObjectActivation(" + (active ? "true" : "false") + ")");
        _objectsActivated = active;
        if (_awardNotifications is null) return;
        foreach (var n in _awardNotifications)
            if (n is not null && World.Exists(n)) n.SceneObject.SetActive(active);
    }

    public void ChangeUpdatePool(int id) => updatePoolRequested?.Invoke(this, new UpdateEventArgs(id));

    public AwardNotification? LookForAvailableNotification()
    {
        if (_awardNotifications is null) return null;
        foreach (var n in _awardNotifications)
            if (n is not null && n.IsAvailable) return n;
        return null;
    }

    /// <summary>
    /// Picks the lowest free index, so slots fill from 0 upwards.
    /// </summary>
    public AwardSlot? LookForAvailableSlot()
    {
        if (_awardSlots is null) return null;
        for (int i = 0; i < Math.Min(_maxAwardsDisplayed, _awardSlots.Length); i++)
            if (_awardSlots[i] is { IsAvailable: true } s) return s;
        return null;
    }

    /// <summary>
    /// A notification is available before its first award and again after its slide out; null
    /// entries, whose template was missing, do not hold up the end.
    /// </summary>
    public bool HaveAllNotificationsFinished()
    {
        if (_awardNotifications is null) return true;
        foreach (var n in _awardNotifications)
            if (n is not null && !n.IsAvailable) return false;
        return true;
    }

    public override string ToString() => "AwardsViewController";
}
