using System.Runtime.CompilerServices;

namespace Torvan.Tests;

/// <summary>
/// The tests measure texts with the font the window draws them in: a text that fits in the box font of a bare host
/// may still run past its panel in the shipped one.
/// </summary>
internal static class ShippedFont
{
    [ModuleInitializer]
    internal static void Install() => Torvan.Content.BuiltinFont.Install(new Engine.RaylibHost.RaylibFontSource());
}
