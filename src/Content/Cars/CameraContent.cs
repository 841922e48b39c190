using Ravix.Core;

namespace Torvan.Content;

/// <summary>The game's main camera: the follow state machine, the follow camera and its turbo speed lines.</summary>
public static class CameraContent
{
    public const string Name = "MainCamera";

    /// <summary>Makes "MainCamera" under <paramref name="parent"/> (the level root, so run broadcasts reach it), following <paramref name="player"/>.</summary>
    public static SceneObject AddMainCamera(SceneBuilder b, Transform? parent, SceneObject? player)
    {
        var cam = b.CreateObject(Name, parent);
        cam.Tag = Name;
        var camera = cam.AddComponent<Camera>();
        camera.Near = 0.3f;
        camera.Far = 300f;
        camera.ClearMode = CameraClear.Sky;
        camera.Depth = 0f;
        camera.FieldOfView = 55f;
        // A window narrower than the design's 960 x 640 sees more above and below, never less of the road's sides.
        camera.KeepWidthBelowAspect = 960f / 640f;
        cam.AddComponent<Listener>();

        var fsm = cam.AddComponent<FiniteStateMachine>();
        fsm.updateFunction = FiniteStateMachine.UpdateFunction.LateUpdate;
        fsm.states = new[]
        {
            new FiniteStateMachine.StateType
            {
                id = 0, onEnterMessage = "OnFollowCharaEnter", onExecMessage = "OnFollowCharaExec", onExitMessage = "OnFollowCharaExit",
            },
        };
        fsm.startState = 0;

        var follow = cam.AddComponent<FollowCharacter>();
        follow.player = player;
        follow.cameraIndex = 3;

        var lines = b.CreateObject("CameraTurboFX", cam.Transform);
        lines.Transform.LocalPosition = new Vec3(0f, 0f, 6f);
        lines.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var p = lines.AddComponent<Particles>();
        p.PlayOnActivate = false;
        p.EmissionRate = 80f;
        p.StartSpeed = new FloatRange(20f, 30f);
        p.StartSize = new FloatRange(0.03f, 0.06f);
        p.StartLifetime = 0.25f;
        p.StartColor = new Color(1f, 1f, 1f, 0.7f);
        p.Shape = EmitterShape.Box(new Vec3(6f, 4f, 0.5f));
        p.Material = Material.CreateUnlit(Color.White, BlendMode.Additive);
        return cam;
    }
}
