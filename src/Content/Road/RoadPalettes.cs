using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>The colours of the road content: a sky and an asphalt per location, and a few fixed ones.</summary>
public static class RoadPalettes
{
    public static Color Rgb(int hex) => Color.FromBytes((byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);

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

    public static readonly Color Tyre = Rgb(0x161616);
}
