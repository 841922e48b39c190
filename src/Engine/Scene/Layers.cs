/*
 * Maps layer numbers 0 to 31 to names and builds int masks with one bit per layer. The name table
 * is static and shared, so Define should run before code looks up the names it adds.
 */
namespace Engine;

/// <summary>The 32 layers shared by physics and camera masks.</summary>
public static class Layers
{
    public const int Default = 0, IgnoreRaycast = 2, UI = 5, Player = 8, Blocks = 9, Bonus = 10;
    public const int AllMask = ~0;

    private static readonly string[] Names = new string[32];

    static Layers()
    {
        Names[0] = "Default"; Names[1] = "TransparentFX"; Names[2] = "Ignore Raycast"; Names[4] = "Water";
        Names[5] = "UI"; Names[8] = "Player"; Names[9] = "Blocks"; Names[10] = "Bonus";
    }

    /// <summary>Names one of the project's free layers (not the fixed ones).</summary>
    public static void Define(int index, string name)
    {
        if (index is < 0 or > 31) return;
        // Layers with a constant above keep their names; 1 and 4 can be renamed although they
        // start with one.
        if (index is 0 or 2 or 5 or 8 or 9 or 10) return;
        Names[index] = name;
    }

    public static int NameToIndex(string name)
    {
        // With duplicate names the lowest index wins.
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string IndexToName(int index) => index is >= 0 and < 32 ? Names[index] ?? "" : "";

    public static int Mask(params string[] names)
    {
        int m = 0;
        // Unknown names add nothing: "Player" and "Blocks" give 256 | 512 = 768, a misspelt name
        // alone gives 0.
        foreach (var n in names) { int i = NameToIndex(n); if (i >= 0) m |= 1 << i; }
        return m;
    }

    public static int MaskOf(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    /// <summary>Default ray mask: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);
}
