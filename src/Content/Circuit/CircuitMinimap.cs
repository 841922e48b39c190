/*
 * Builds the minimap in two steps that must run in order. AddMap encloses the main loop and pit
 * lane tokens in one padded box, stores that box and the image size on a TrackMap, and has Paint
 * draw the centre lines through the same projection. AddHud then shows the finished image on a
 * quad fixed in front of the camera, with one dot quad per colour and a text line. Dots are
 * indexed by car number minus one, which is how RaceHud.MoveDot finds them later.
 */
using Ravix.Math;
using Ravix.Track;

namespace Torvan.Content;

/// <summary>The minimap: the circuit's centre lines painted into a 256 x 256 image, and the overlay that shows it.</summary>
public static class CircuitMinimap
{
    public const int ImageSize = 256;
    public const float Padding = 20f;

    public static TrackMap AddMap(SceneObject levelRoot, CircuitLayout.Laid laid)
    {
        var bounds = new RavixBounds();
        bounds.Reset();
        // The pit tokens join the loop's here, so that both the box and the painted lines include
        // the pit lane.
        var all = new List<Token>(laid.tokens.Values);
        all.AddRange(laid.pit);
        foreach (var t in all)
        {
            var box = t.ComputeBounds();
            bounds.Encapsulate(box.min);
            bounds.Encapsulate(box.max);
        }
        bounds.min -= new RavixVector3(Padding, 0f, Padding);
        bounds.max += new RavixVector3(Padding, 0f, Padding);
        var map = levelRoot.CreateChild("Minimap").AddComponent<TrackMap>();
        map.padding = Padding;
        map.bounds = bounds;
        map.imageWidth = ImageSize;
        map.imageHeight = ImageSize;
        // Paint projects world points through this map, so the bounds, padding and image size
        // above have to be set before it runs.
        map.image = Paint(map, all);
        return map;
    }

    /// <summary>Each token's centre line as 5-pixel dots every metre on a dark, half-transparent ground.</summary>
    private static Texture2D Paint(TrackMap map, List<Token> tokens)
    {
        var tex = new Texture2D(ImageSize, ImageSize) { WrapMode = TextureWrapMode.Clamp };
        var ground = new Color(0.05f, 0.08f, 0.05f, 0.55f);
        for (int y = 0; y < ImageSize; y++)
            for (int x = 0; x < ImageSize; x++) tex.SetPixel(x, y, ground);
        var line = new Color(0.92f, 0.92f, 0.92f, 1f);
        foreach (var token in tokens)
        {
            // Length is cut to whole metres and at least two intervals are used: a 10.7 m token
            // gets n = 10, so 11 dots 1.07 m apart, and a 1.5 m token still gets 3. The loop
            // includes i = n, so both ends are drawn and neighbouring tokens meet.
            int n = System.Math.Max(2, (int)token.Length);
            for (int i = 0; i <= n; i++)
            {
                token.TokenToWorld((float)i / n, 0f, out var p, out _);
                if (!TrackMapMarker.Compute(map, p, out int px, out int py)) continue;
                for (int dy = -2; dy <= 2; dy++)
                    for (int dx = -2; dx <= 2; dx++)
                    {
                        // The range test is made per pixel because a dot centred near the border
                        // can hang partly outside the image. Row 0 of the map lands in image row
                        // 255.
                        int x = px + dx, y = py + dy;
                        // Image rows run bottom-up; the map's pixel rows run top-down.
                        if (x >= 0 && x < ImageSize && y >= 0 && y < ImageSize) tex.SetPixel(x, ImageSize - 1 - y, line);
                    }
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The overlay in front of the camera: the map at the top right with four dots, the race text at the top left.</summary>
    public static RaceHud AddHud(SceneObject camera, TrackMap map, Color[] colours, int followed)
    {
        var hudObject = camera.CreateChild("Hud");
        var hud = hudObject.AddComponent<RaceHud>();
        hud.followed = followed;
        hud.imageSize = ImageSize;
        // 192 px of a 640 px high window at 1.2 m in front of a 60-degree camera.
        const float distance = 1.2f;
        // 1.2 × tan 30° gives a half-height of about 0.693, so the map's side is 2 × 0.693 × 0.3,
        // about 0.416.
        float halfHeight = distance * MathF.Tan(30f * MathF.PI / 180f);
        float size = 2f * halfHeight * 192f / 640f;
        hud.mapSize = size;
        var mapObject = hudObject.CreateChild("MinimapView");
        // The half-width is taken as 1.5 times the half-height, a 3:2 window. The quad is placed
        // by its centre, hence half its size and a 0.02 margin come off each edge: about (0.811,
        // 0.465).
        mapObject.Transform.LocalPosition = new Vec3(halfHeight * 1.5f - size * 0.5f - 0.02f, halfHeight - size * 0.5f - 0.02f, distance);
        var view = mapObject.AddComponent<MeshDrawable>();
        view.Mesh = MeshBuilder.Quad(size, size);
        var material = Material.CreateUnlit(Color.White, BlendMode.Alpha);
        material.MainTexture = map.image;
        view.SharedMaterial = material;
        hud.dots = new Transform?[colours.Length];
        for (int i = 0; i < colours.Length; i++)
        {
            var dot = mapObject.CreateChild("Dot" + (i + 1));
            // The small negative Z puts the dot just nearer the camera than the map quad, so the
            // two do not share a plane. RaceHud.MoveDot keeps the same depth.
            dot.Transform.LocalPosition = new Vec3(0f, 0f, -0.002f);
            var d = dot.AddComponent<MeshDrawable>();
            d.Mesh = MeshBuilder.Quad(size * 0.05f, size * 0.05f);
            d.SharedMaterial = Material.CreateUnlit(colours[i]);
            hud.dots[i] = dot.Transform;
        }
        var textObject = hudObject.CreateChild("RaceHudText");
        textObject.Transform.LocalPosition = new Vec3(-halfHeight * 1.5f + 0.03f, halfHeight - 0.03f, distance);
        var text = textObject.AddComponent<TextDrawable>();
        text.CharacterSize = 0.032f;
        text.Anchor = TextAnchor.UpperLeft;
        text.Color = Color.White;
        // Stands until the first Refresh with a car, which rebuilds the text because the HUD's
        // remembered values start at -1.
        text.Text = "Lap 1/3  P4  0:00.0";
        hud.text = text;
        return hud;
    }
}
