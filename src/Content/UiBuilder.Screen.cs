using Ravix.UI;

namespace Torvan.Content;

/// <summary>The opening of a scene that shows an interface and nothing else.</summary>
public sealed partial class UiBuilder
{
    /// <summary>
    /// Adds a camera behind the interface that only clears the window to <paramref name="background"/>, then the
    /// "UI" root with the UI manager, which draws and takes input on the UI layer; returns the root.
    /// </summary>
    public static SceneObject AddInterfaceOnlyScreen(SceneBuilder b, Color background)
    {
        var backgroundCamera = b.CreateObject("BackgroundCamera");
        backgroundCamera.Transform.Position = new Vec3(0, 0, -10);
        var camera = backgroundCamera.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.ClearMode = CameraClear.Color;
        camera.BackgroundColor = background;
        camera.CullingMask = 0;
        camera.Depth = -10;

        var ui = b.CreateObject("UI");
        ui.Layer = Layers.UI;
        ui.AddComponent<UIManager>().uiLayers = 1 << Layers.UI;
        return ui;
    }
}
