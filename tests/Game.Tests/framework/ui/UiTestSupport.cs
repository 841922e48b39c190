using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.UI;

/// <summary>A headless engine with a loaded gallery, and a scripted pointer that clicks widgets.</summary>
public sealed class GalleryHost : IDisposable
{
    public HeadlessHost Host { get; } = new();

    public GalleryHost()
    {
        UiGalleryScene.Register();
        Scenes.Load(UiGalleryScene.Name);
        Host.Step(3);
    }

    public void Dispose() => Host.Dispose();

    public UIManager Manager => UIManager.Instance!;
    public GalleryController Gallery => World.FindFirst<GalleryController>()!;

    /// <summary>Any live object of that name, active or not (the first in hierarchy order).</summary>
    public static SceneObject Find(string name) => World.AllObjects().First(o => o.Name == name);

    public static T Find<T>(string name) where T : class => Find(name).GetComponent<T>()!;

    public Vec2 ScreenOf(SceneObject o) => ScreenOf(o.Transform.Position);

    public Vec2 ScreenOf(Vec3 world)
    {
        var p = Manager.UICamera!.WorldToScreenPoint(world);
        return new Vec2(p.X, p.Y);
    }

    public void MoveTo(Vec2 p, int frames = 1)
    {
        Host.PointerPosition = p;
        Host.Step(frames);
    }

    /// <summary>Hovers for a frame, presses for a frame, releases: a whole click.</summary>
    public void Click(SceneObject o) => Click(ScreenOf(o));

    public void Click(Vec2 p)
    {
        // Two frames over the target: one to leave the previous button, one to take the new one in hover; then, as
        // a player does, wait until a press there is taken (a popup that just opened or closed settles first).
        MoveTo(p, 2);
        Host.RunUntil(() => Manager.PressTarget(p) is not null, 60);
        Host.PointerHeld = true;
        Host.Step();
        Host.PointerHeld = false;
        Host.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vec2 from, Vec2 to, int steps)
    {
        MoveTo(from);
        Host.RunUntil(() => !Pointer.HoldingOff, 60); // a page that just came takes no press for a moment
        Host.PointerHeld = true;
        Host.Step();
        for (int i = 1; i <= steps; i++) MoveTo(Vec2.Lerp(from, to, i / (float)steps));
        Host.PointerHeld = false;
        Host.Step();
    }
}

/// <summary>A bare headless engine with a time manager and a UI manager on the UI layer, for widget fixtures.</summary>
public sealed class UiHost : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public UIManager Manager { get; }
    public TimeManager Time { get; }
    public SceneObject Root { get; }

    public UiHost(bool withTimeManager = true)
    {
        if (withTimeManager) Time = World.CreateObject("TimeManager").AddComponent<TimeManager>();
        else Time = null!;
        Root = World.CreateObject("UI");
        Root.Layer = Layers.UI;
        Manager = Root.AddComponent<UIManager>();
        Manager.uiLayers = 1 << Layers.UI;
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    public SceneObject Child(string name, Vec3 local, Transform? parent = null)
    {
        var o = (parent ?? Root.Transform).SceneObject.CreateChild(name);
        o.Layer = Layers.UI;
        o.Transform.LocalPosition = local;
        return o;
    }

    /// <summary>A button with a box of <paramref name="size"/> units at <paramref name="local"/>.</summary>
    public UIButton Button(string name, Vec3 local, Vec2 size, int layer = 0, Transform? parent = null)
    {
        var o = Child(name, local, parent);
        o.AddComponent<BoxCollider2D>().Size = size;
        var b = o.AddComponent<UIButton>();
        b.inputLayer = layer;
        return b;
    }

    public Vec2 ScreenOf(Vec3 world)
    {
        var p = Manager.UICamera!.WorldToScreenPoint(world);
        return new Vec2(p.X, p.Y);
    }
}

/// <summary>Records the signals it receives, with the widget's name.</summary>
public sealed class SignalLog : Behaviour
{
    [NotContent] public readonly List<string> Lines = new();
    [ThreadStatic] public static Action<UIButton>? OnPressedHook;
    [ThreadStatic] public static Action<UIButton>? OnOutHook;

    private void Pressed(UIButton b) { Lines.Add("pressed " + b.Name); OnPressedHook?.Invoke(b); }
    private void Released(UIButton b) => Lines.Add("release " + b.Name);
    private void ReleasedOutside(UIButton b) => Lines.Add("outside " + b.Name);
    private void Over(UIButton b) => Lines.Add("over " + b.Name);
    private void Out(UIButton b) { Lines.Add("out " + b.Name); OnOutHook?.Invoke(b); }
    private void Enabled_(UIButton b) => Lines.Add("enable " + b.Name);
    private void Disabled(UIButton b) => Lines.Add("disable " + b.Name);
    private void Enter(UIPage p) => Lines.Add("enter " + p.Name);
    private void Exit(UIPage p) => Lines.Add("exit " + p.Name);
    private void Show(UIPopup p) => Lines.Add("show " + p.Name);
    private void Hide(UIPopup p) => Lines.Add("hide " + p.Name);
    private void Removed(UIPopup p) => Lines.Add("removed " + p.Name);
    private void Snap(UIScroller s) => Lines.Add("snap " + s.Name);
    private void Ended(UIFlyer f) => Lines.Add("end " + f.Name);
    private void Played(UIFlyer f) => Lines.Add("play " + f.Name);

    public void Watch(UIButton b)
    {
        b.onPressedEvent.AddTarget(SceneObject, "Pressed");
        b.onReleaseEvent.AddTarget(SceneObject, "Released");
        b.onReleaseOutsideEvent.AddTarget(SceneObject, "ReleasedOutside");
        b.onMouseOverEvent.AddTarget(SceneObject, "Over");
        b.onMouseOutEvent.AddTarget(SceneObject, "Out");
        b.onEnableEvent.AddTarget(SceneObject, "Enabled_");
        b.onDisableEvent.AddTarget(SceneObject, "Disabled");
    }

    public void Watch(UIPage p)
    {
        p.onEnter.AddTarget(SceneObject, "Enter");
        p.onExit.AddTarget(SceneObject, "Exit");
    }

    public void Watch(UIPopup p)
    {
        p.onShow.AddTarget(SceneObject, "Show");
        p.onHide.AddTarget(SceneObject, "Hide");
        p.onRemoveFromStack.AddTarget(SceneObject, "Removed");
    }

    public string Joined => string.Join(", ", Lines);
}
