/*
 * Draws one 512 x 256 picture per entry of the sponsors table and writes it to the folder given as
 * first argument, or to the default one. Each picture gets two horizontal bands, a ring on the
 * left and the name beside it, drawn by BlockFont from small filled squares. The first failed
 * export ends the run with exit code 1, leaving the pictures already written in place.
 */
using Raylib_cs;

// Writes the bundled sponsor pictures (512 x 256, invented sponsors) into a folder:
//   dotnet run --project tools/SponsorArt -- src/Content/Data/Sponsors
// The JPEGs and the PNG are committed; run this again only to change them. Needs no window: the names are drawn
// with the small block font below.
string folder = args.Length > 0 ? args[0] : "src/Content/Data/Sponsors";
Directory.CreateDirectory(folder);

(string file, string name, Color back, Color accent)[] sponsors =
{
    ("sponsor_a.jpg", "KESTRAL OIL", new Color(20, 60, 140, 255), new Color(250, 200, 40, 255)),
    ("sponsor_b.jpg", "MOLTOVA TYRES", new Color(160, 30, 30, 255), new Color(245, 245, 245, 255)),
    ("sponsor_c.png", "QUIRRA COLA", new Color(30, 120, 60, 255), new Color(255, 240, 120, 255)),
};

foreach (var (file, name, back, accent) in sponsors)
{
    var img = Raylib.GenImageColor(512, 256, back);
    Raylib.ImageDrawRectangle(ref img, 0, 0, 512, 16, accent);
    Raylib.ImageDrawRectangle(ref img, 0, 240, 512, 16, accent);
    Raylib.ImageDrawCircle(ref img, 64, 128, 40, accent);
    // The smaller disc in the background colour turns the accent disc into a ring 16 pixels thick.
    Raylib.ImageDrawCircle(ref img, 64, 128, 24, back);
    // At cell size 4 a letter is 28 pixels high, so starting at 114 centres it on 128 like the
    // ring. The longest name, 13 characters, ends at 124 + 12 * 24 + 20 = 432, inside the picture.
    BlockFont.Draw(ref img, name, 124, 114, 4, accent);
    string path = Path.Combine(folder, file);
    // Raylib picks the file format from the extension, so the table's file names decide between
    // JPEG and PNG.
    if (!Raylib.ExportImage(img, path)) { Console.Error.WriteLine("SponsorArt: could not write " + path); return 1; }
    // The pixels are native memory that the garbage collector does not free.
    Raylib.UnloadImage(img);
    Console.WriteLine($"SponsorArt: {path} {new FileInfo(path).Length} bytes");
}
return 0;

/// <summary>Capital letters of 5 x 7 cells, enough for the sponsors' names.</summary>
internal static class BlockFont
{
    /// <summary>
    /// Each glyph needs seven rows of five characters, because Draw indexes that fixed size. A new
    /// name needs its missing capitals added here, or they come out as gaps.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['C'] = new[] { " ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####" },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['I'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####" },
        ['K'] = new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
        ['L'] = new[] { "#    ", "#    ", "#    ", "#    ", "#    ", "#    ", "#####" },
        ['M'] = new[] { "#   #", "## ##", "# # #", "#   #", "#   #", "#   #", "#   #" },
        ['O'] = new[] { " ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['Q'] = new[] { " ### ", "#   #", "#   #", "#   #", "# # #", "#  # ", " ## #" },
        ['R'] = new[] { "#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #" },
        ['S'] = new[] { " ####", "#    ", "#    ", " ### ", "    #", "    #", "#### " },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['U'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### " },
        ['V'] = new[] { "#   #", "#   #", "#   #", "#   #", "#   #", " # # ", "  #  " },
        ['Y'] = new[] { "#   #", "#   #", " # # ", "  #  ", "  #  ", "  #  ", "  #  " },
    };

    public static void Draw(ref Image img, string text, int x, int y, int cell, Color color)
    {
        foreach (char ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var rows))
                for (int r = 0; r < 7; r++)
                    for (int c = 0; c < 5; c++)
                        if (rows[r][c] == '#') Raylib.ImageDrawRectangle(ref img, x + c * cell, y + r * cell, cell, cell, color);
            // Five cells of letter plus one of spacing. The step is also taken for characters
            // without a glyph, which is how a space gets its width.
            x += 6 * cell;
        }
    }
}
