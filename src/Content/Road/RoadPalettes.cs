using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>The colours of the road content: a traffic palette and a sky per location, and the fixed kinds.</summary>
public static class RoadPalettes
{
    public static Color Rgb(int hex) => Color.FromBytes((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

    /// <summary>Six body colours per location, one per traffic template.</summary>
    public static Color[] Traffic(Env env) => env switch
    {
        Env.NY => new[] { Rgb(0xF2C230), Rgb(0x2B2D42), Rgb(0x8D99AE), Rgb(0xD90429), Rgb(0xEDF2F4), Rgb(0x5C4D7D) },
        Env.USA => new[] { Rgb(0xC1502E), Rgb(0x3E7CB1), Rgb(0xE9D8A6), Rgb(0x6B8F71), Rgb(0x94524A), Rgb(0xF4A259) },
        Env.Asia => new[] { Rgb(0xF7F7F2), Rgb(0xE63946), Rgb(0x52B788), Rgb(0xFFB4C2), Rgb(0x264653), Rgb(0x48CAE4) },
        _ => new[] { Rgb(0x1D3557), Rgb(0x2A9D8F), Rgb(0xE9C46A), Rgb(0x8AB17D), Rgb(0xB7B7A4), Rgb(0x9B2226) },
    };

    /// <summary>Sky zenith, horizon and ground colours per location.</summary>
    public static (Color top, Color horizon, Color ground) Sky(Env env) => env switch
    {
        Env.NY => (Rgb(0x2A1B4D), Rgb(0xB06AB3), Rgb(0x3A2F4A)),
        Env.USA => (Rgb(0x9ED8E0), Rgb(0xF2C48D), Rgb(0x8C6A4A)),
        Env.Asia => (Rgb(0x6D4C7D), Rgb(0xF4A1A1), Rgb(0x4A3B3F)),
        _ => (Rgb(0x2F7BD9), Rgb(0xBFE3FF), Rgb(0x5A6B5A)),
    };

    /// <summary>The asphalt's base colour per location.</summary>
    public static Color Asphalt(Env env) => env switch
    {
        Env.NY => Rgb(0x34343C),
        Env.USA => Rgb(0x4A4540),
        Env.Asia => Rgb(0x3A3C42),
        _ => Rgb(0x3C3E40),
    };

    public static readonly Color Glass = Rgb(0x1B2633);
    public static readonly Color Tyre = Rgb(0x161616);
    public static readonly Color Light = Rgb(0xFFF4C2);
    public static readonly Color Brake = Rgb(0xB00020);
    public static readonly Color Chrome = Rgb(0xC9CED6);
}
