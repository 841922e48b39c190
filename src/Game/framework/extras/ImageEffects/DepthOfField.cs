/*
 * Keeps a focal band sharp and blurs the rest of a camera's picture. Activation saves the camera's
 * depth-texture mode and CheckResources then requests depth and prepares both materials;
 * deactivation puts the saved mode back. For each picture OnImagePass shrinks the source, blurs
 * the copy in two directions, lets UpdateVariables place the band and draws the mix. The band is
 * in fractions of the far plane, the unit in which the composite's depth is compared.
 */
using System.Globalization;

namespace Ravix.ImageEffects;

/// <summary>
/// Blurs what lies outside a focal band round <see cref="focalPoint"/>: a downsampled copy is blurred in two
/// directions, then the scene is mixed towards it by each pixel's distance from the band.
/// </summary>
public class DepthOfField : Behaviour
{
    public ShaderProgram? blurShader;
    public ShaderProgram? dofShader;
    public DownsampleSize downsample = DownsampleSize.x2;
    public GaussianBlurKernelSize blurKernelSize = GaussianBlurKernelSize.x5;
    /// <summary>
    /// Both smooth values are slopes, so larger means a more abrupt change: at 20 and strength 1,
    /// full blur is reached 1 / 20 = 0.05 of the far distance beyond the band.
    /// </summary>
    public float focalForegroundSmooth = 20f;
    public float focalBackgroundSmooth = 20f;
    public float focalSize = 2f;
    [NotContent] public Transform? focalPoint;
    public float strength = 1f;

    [NotContent] public bool isSupported;
    [NotContent] public Material? blurMat, dofMat;
    [NotContent] public float focalSize01, focalDistance01;
    [NotContent] public DepthTextureMode prevDepthTexMode;

    private Camera? cam;
    private bool passLogged, unsupportedLogged;

    private Camera? Cam => cam ??= GetComponent<Camera>();

    protected override void OnActivated()
    {
        passLogged = false;
        // Must be read before CheckResources, which overwrites the camera's mode; otherwise
        // deactivation would restore the effect's own setting.
        if (Cam is { } c) prevDepthTexMode = c.DepthTextureMode;
        CheckResources();
    }

    protected override void OnDeactivated()
    {
        if (Cam is { } c) c.DepthTextureMode = prevDepthTexMode;
    }

    protected override void OnFirstFrame() => CheckResources();

    /// <summary>Depth textures and both materials; the result is kept in <see cref="isSupported"/>.</summary>
    public bool CheckResources()
    {
        bool device = Cam is { } c && Helper.CheckSupport(c, true, false);
        blurMat = Helper.CreateMaterial(blurShader, blurMat);
        dofMat = Helper.CreateMaterial(dofShader, dofMat);
        isSupported = device && blurMat is not null && dofMat is not null;
        return isSupported;
    }

    /// <summary>The band's size and the focus distance as fractions of the far plane (the focus at half without a focal point).</summary>
    public void UpdateVariables()
    {
        var c = Cam;
        float far = c is null ? 1f : MathF.Max(1e-6f, c.Far);
        focalSize01 = MathX.Clamp01(focalSize / far);
        // A focal point at depth 25 with far 100 gives 0.25; negative depths clamp to 0.
        focalDistance01 = focalPoint is not null && c is not null ? MathX.Clamp01(c.WorldToViewportPoint(focalPoint.Position).Z / far) : 0.5f;
    }

    protected override void OnImagePass(RenderTexture source, RenderTexture? destination)
    {
        // While unsupported, the check is repeated for each picture, so a shader assigned later is
        // picked up.
        if (!isSupported && !CheckResources())
        {
            if (!unsupportedLogged) { unsupportedLogged = true; Log.Info("DepthOfField: not supported here; the picture passes through"); }
            Graphics.Blit(source, destination);
            return;
        }
        int d = 1 << (int)downsample;
        int w = source.Width / d, h = source.Height / d;
        var a = RenderTexture.GetTemporary(w, h);
        var b = RenderTexture.GetTemporary(w, h);
        Graphics.Blit(source, a);
        int k = (int)blurKernelSize;
        // The value x0 is -1, which is no pass index, so the blur is skipped. Otherwise a goes to
        // b and back, leaving the result in a, which the composite reads.
        if (blurKernelSize != GaussianBlurKernelSize.x0)
        {
            Graphics.Blit(a, b, blurMat, k);
            Graphics.Blit(b, a, blurMat, k + 3);
        }
        UpdateVariables();
        dofMat!.SetVector("_CurveParams", new Vec4(focalForegroundSmooth, focalBackgroundSmooth,
            focalDistance01 - focalSize01 * 0.5f, focalDistance01 + focalSize01 * 0.5f));
        dofMat.SetFloat("_Strength", strength);
        dofMat.SetTexture("_Blurred", a);
        Graphics.Blit(source, destination, dofMat, 0);
        // Released only after the composite, which still samples a as _Blurred.
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        if (passLogged) return;
        passLogged = true;
        string passes = k < 0 ? "0" : string.Create(CultureInfo.InvariantCulture, $"{k},{k + 3},0");
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DepthOfField: first pass {source.Width}x{source.Height} -> {w}x{h} passes {passes}"));
    }
}
