/*
 * Smears the picture along camera motion while keeping chosen layers sharp. One of three engine
 * hooks, picked by updateFunction, calls RefreshMatrices to relate the current camera space to the
 * previous view. OnAfterRender has a disabled helper camera draw the sharp layers into
 * noBlurVelBuffer. OnImagePass then writes per-pixel velocities, overlays that buffer and smears
 * the source by the result. It needs both the matrix and the buffer, and copies the picture
 * unchanged until the buffer exists.
 */
using System.Globalization;
using Ravix.Extras;

namespace Ravix.ImageEffects;

/// <summary>
/// Blurs the picture along each pixel's camera motion since the last refresh; objects on <see cref="noBlurMask"/>'s
/// layers are drawn by a hidden helper camera with zero velocity and stay sharp.
/// </summary>
public class MotionBlur : Behaviour
{
    /// <summary>Which engine step refreshes the matrices: the frame, the late frame step, or the physics step.</summary>
    public enum UpdateFunction { Frame = 0, LateFrame = 1, PhysicsStep = 2 }
    public enum Quality { Low = 0, Medium = 1, High = 2 }

    public const string HelperCameraName = "__noBlurCamera";

    public float velocityMultiplier = 2f;
    public float blurStrength = 12f;
    public int noBlurMask;
    public UpdateFunction updateFunction = UpdateFunction.PhysicsStep;
    public Quality quality = Quality.Low;

    [NotContent] public bool isSupported;
    [NotContent] public Material? blurMat;
    [NotContent] public ShaderProgram? objBlurShader;
    [NotContent] public Mat4 prevViewProj, matrix, objPrevViewProj;
    [NotContent] public Camera? noBlurCamera;
    [NotContent] public RenderTexture? noBlurVelBuffer;
    [NotContent] public Material? noBlurVelBlendMat;

    /// <summary>The source of the blend "Hidden/MotionBlurBlend" compiles from: an overlay of vertex colour x texture x 2.</summary>
    public static string blendShader = ExtrasPrograms.Source("Overlay.frag.glsl");

    private Camera? cam;
    private bool passLogged, unsupportedLogged;

    private Camera? Cam => cam ??= GetComponent<Camera>();

    protected override void OnActivated()
    {
        passLogged = false;
        // The first refresh compares with where the camera is now, not with an empty matrix.
        if (Cam is { } c) prevViewProj = matrix = c.ProjectionMatrix * c.WorldToCameraMatrix;
        CheckResources();
    }

    protected override void OnFirstFrame() => CheckResources();

    protected override void OnDestroyed()
    {
        // This component creates the buffer and so frees it; the helper camera is left in the
        // world.
        noBlurVelBuffer?.Release();
        noBlurVelBuffer = null;
    }

    protected override void OnFrame() { if (updateFunction == UpdateFunction.Frame) RefreshMatrices(); }
    protected override void OnAfterFrame() { if (updateFunction == UpdateFunction.LateFrame) RefreshMatrices(); }
    protected override void OnPhysicsStep() { if (updateFunction == UpdateFunction.PhysicsStep) RefreshMatrices(); }

    /// <summary>Previous view-projection x current camera-to-world, then this refresh's view-projection.</summary>
    public void RefreshMatrices()
    {
        if (Cam is not { } c) return;
        // Has to come before prevViewProj is overwritten. For a still camera the view and its
        // inverse cancel, leaving the projection alone, so each point lands on itself and velocity
        // is 0.
        matrix = prevViewProj * c.CameraToWorldMatrix;
        prevViewProj = c.ProjectionMatrix * c.WorldToCameraMatrix;
        objPrevViewProj = c.WorldToCameraMatrix * c.ProjectionMatrix;
    }

    public bool CheckResources()
    {
        bool device = Cam is { } c && Helper.CheckSupport(c, true, false);
        blurMat = Helper.CreateMaterial(ShaderProgram.Find(ExtrasPrograms.MotionBlur), blurMat);
        // The sharp-object program, helper camera and blend material are set up only once the main
        // material exists.
        if (blurMat is not null)
        {
            objBlurShader = ShaderProgram.Find(ExtrasPrograms.MotionBlurObject);
            if (objBlurShader is not null && noBlurCamera is null) noBlurCamera = HelperCamera();
            noBlurVelBlendMat = Helper.CreateMaterial(BlendProgram(), noBlurVelBlendMat);
        }
        isSupported = device && noBlurVelBlendMat is not null;
        return isSupported;
    }

    // The blend program is keyed by the blend text: a changed text compiles anew.
    private static ShaderProgram BlendProgram()
    {
        var p = ShaderProgram.Find(ExtrasPrograms.MotionBlurBlend);
        // A newly registered program no longer matches the old material's, so CreateMaterial
        // builds a new material. A changed text is noticed only when CheckResources runs, not on
        // each picture.
        return p is not null && p.GetPass(0).FragmentGlsl == blendShader ? p : ExtrasPrograms.RegisterBlend(blendShader);
    }

    private static Camera HelperCamera()
    {
        var o = World.FindByName(HelperCameraName);
        // The camera is found by name, so several effects can share it; OnAfterRender sets it up
        // afresh before each render.
        if (o is not null && o.GetComponent<Camera>() is { } existing) return existing;
        o ??= World.CreateObject(HelperCameraName);
        var c = o.GetComponent<Camera>() ?? o.AddComponent<Camera>();
        // Disabled because it should draw only when OnAfterRender asks.
        c.Enabled = false;
        return c;
    }

    protected override void OnAfterRender()
    {
        if (!isSupported || noBlurCamera is null || objBlurShader is null || Cam is not { } c) return;
        int w = Screen.Width, h = Screen.Height;
        // The buffer follows the screen size: a resize frees the old one and the next statement
        // that finds null creates another.
        if (noBlurVelBuffer is not null && (noBlurVelBuffer.Width != w || noBlurVelBuffer.Height != h))
        {
            noBlurVelBuffer.Release();
            noBlurVelBuffer = null;
        }
        // The 16 depth bits serve the replacement pass, which tests and writes depth so that
        // nearer sharp objects hide farther ones.
        noBlurVelBuffer ??= new RenderTexture(w, h, 16) { Name = "NoBlurVelocity" };
        var helper = noBlurCamera;
        // Copy first, then override: a later CopyFrom would undo the target, mask and clear
        // settings below.
        helper.CopyFrom(c);
        helper.TargetTexture = noBlurVelBuffer;
        helper.Transform.Position = c.Transform.Position;
        helper.Transform.Rotation = c.Transform.Rotation;
        helper.DepthTextureMode = DepthTextureMode.None;
        helper.CullingMask = noBlurMask;
        helper.ClearMode = CameraClear.Color;
        helper.BackgroundColor = Color.Clear;
        helper.RenderWithReplacement(objBlurShader, "RenderType");
        // Detached so the helper does not keep pointing at a buffer that a resize or OnDestroyed
        // releases.
        helper.TargetTexture = null;
    }

    protected override void OnImagePass(RenderTexture source, RenderTexture? destination)
    {
        // A missing buffer also passes the picture through, but without the log line, since the
        // effect may still be supported.
        if (!isSupported && !CheckResources() || Cam is not { } c || noBlurVelBuffer is null)
        {
            if (!isSupported && !unsupportedLogged) { unsupportedLogged = true; Log.Info("MotionBlur: not supported here; the picture passes through"); }
            Graphics.Blit(source, destination);
            return;
        }
        var mat = blurMat!;
        mat.SetMatrix("_PrevViewProj", matrix);
        mat.SetFloat("_VelocityMult", velocityMultiplier);
        // Zero motion is stored as 0.5, which 8 bits cannot hold exactly (127.5 of 255), so half
        // floats are preferred.
        var format = SystemInfo.SupportsHalfFloatTargets ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.ARGB32;
        var v = RenderTexture.GetTemporary(source.Width, source.Height, 0, format);
        // The quad helper takes no target, so the velocity texture must be made active first.
        RenderTexture.Active = v;
        Helper.DrawFsQuadRecPos(c, mat, 0);
        Graphics.PushPixelMatrix(v.Width, v.Height);
        // Drawn after the camera velocities so that sharp objects' zero velocity is blended over
        // them; the reverse order would lose it.
        Graphics.DrawTexture(new Rect(0, 0, v.Width, v.Height), noBlurVelBuffer, new Rect(0, 0, 1, 1), noBlurVelBlendMat);
        Graphics.PopMatrix();
        mat.SetTexture("_VelocityBuffer", v);
        mat.SetFloat("_BlurStrength", blurStrength);
        // Pass 0 is the velocity pass, so Low, Medium and High map to 1, 2 and 3, with 4, 8 and 16
        // taps.
        int blurPass = (int)quality + 1;
        Graphics.Blit(source, destination, mat, blurPass);
        RenderTexture.ReleaseTemporary(v);
        if (passLogged) return;
        passLogged = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"MotionBlur: first pass {source.Width}x{source.Height} velocity 0 blend blur {blurPass}"));
    }
}
