using Ravix.Core;

namespace Torvan.Content;

/// <summary>
/// Lights three spheres from light probes: each frame the probes take the ambient, the main light and a circling
/// lamp, one directional light per colour channel is extracted, and each sphere's vertex colours follow it.
/// </summary>
public sealed class ExtrasProbes : Behaviour
{
    public const float LampRadius = 3f, LampDegreesPerSecond = 40f, LampRange = 8f;

    [NotContent] public MeshDrawable[] spheres = Array.Empty<MeshDrawable>();
    [NotContent] public Transform? lamp;
    public Color lampColor = new(1f, 0.6f, 0.2f);
    // The probes' spherical harmonics give back about three times the ambient and two and a half times a light's
    // intensity, so the inputs are scaled down to keep the spheres' colours in range.
    public float ambientScale = 0.15f, mainLightIntensity = 0.25f, lampIntensity = 1.5f;

    private Tuple<float[], Vec3[]>? probes;
    private readonly LightProbeUtils.ExtractedDirLights lights = new();
    private Mesh[] meshes = Array.Empty<Mesh>();
    private Color[][] colors = Array.Empty<Color[]>();

    protected override void OnFirstFrame()
    {
        probes = LightProbeUtils.AllocateProbes(spheres.Length);
        meshes = new Mesh[spheres.Length];
        colors = new Color[spheres.Length][];
        for (int i = 0; i < spheres.Length; i++)
        {
            probes.Item2[i] = spheres[i].Transform.Position;
            meshes[i] = new Mesh(spheres[i].Mesh!);
            spheres[i].Mesh = meshes[i];
            colors[i] = new Color[meshes[i].VertexCount];
        }
    }

    protected override void OnFrame()
    {
        if (probes == null) return;
        float t = Ravix.Core.TimeManager.Instance is { } tm ? tm.MasterSource.TotalTime : (float)Time.GameTime;
        if (lamp != null)
        {
            float a = t * LampDegreesPerSecond * MathF.PI / 180f;
            lamp.LocalPosition = new Vec3(MathF.Cos(a) * LampRadius, 0.5f, MathF.Sin(a) * LampRadius);
        }
        var main = RenderSettingsLight();
        LightProbeUtils.ResetProbes(probes);
        for (int i = 0; i < spheres.Length; i++)
        {
            LightProbeUtils.AddAmbientLight(RenderSettings.Ambient * ambientScale, probes, i);
            if (main != null) LightProbeUtils.AddDirectionalLight(main.Color, -main.Direction, mainLightIntensity, probes, i);
            if (lamp != null) LightProbeUtils.AddPointLight(lampColor, lamp.Position, LampRange, lampIntensity, probes, i);
        }
        LightProbeUtils.ExtractInto(probes, lights);
        for (int i = 0; i < spheres.Length; i++) Shade(i);
    }

    private static Light? RenderSettingsLight() => EngineContext.Current.Render.MainLight;

    private void Shade(int probe)
    {
        var mesh = meshes[probe];
        var normals = mesh.Normals;
        var c = colors[probe];
        var rot = spheres[probe].Transform.Rotation;
        for (int v = 0; v < c.Length; v++)
        {
            Vec3 n = rot * normals[v];
            c[v] = new Color(Channel(probe, 0, n), Channel(probe, 1, n), Channel(probe, 2, n), 1f);
        }
        mesh.Colors = c;
    }

    private float Channel(int probe, int channel, Vec3 n)
    {
        int k = probe * 3 + channel;
        float lit = lights.Ambients[k] + lights.Intensities[k] * MathF.Max(0f, Vec3.Dot(n, lights.Directions[k]));
        return System.Math.Clamp(lit, 0f, 1f);
    }
}
