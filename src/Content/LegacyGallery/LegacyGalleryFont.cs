/*
 * Builds a small bitmap font in code and returns it as a ready BitmapFont component. Make walks
 * the pattern table once: each index gives a character code, a page and a cell, DrawGlyph paints
 * the dots into that cell, and the same cell becomes the glyph's rect in the character table.
 * UsedColumns takes the advance from the same rows, and DrawGlyph starts at the same first lit
 * column, so spacing and drawing agree. The pages are applied once the last glyph is painted, then
 * joined with the table and the kerning on the caller's object.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The legacy gallery's own dot-matrix face: a 5 x 7 pattern per character, drawn at 3 pixels a dot with a 1-pixel
/// dark outline on two 256 x 128 pages (codes 32 to 90 on the first, 91 to 126 on the second).
/// </summary>
public static class LegacyGalleryFont
{
    public const string FontName = "gallery_font";
    /// <summary>
    /// Columns and Rows must match the shape of the pattern strings: the loops index rows and dots
    /// directly, so a pattern with a missing row or a short one would throw instead of drawing
    /// blanks.
    /// </summary>
    private const int Dot = 3, Columns = 5, Rows = 7;
    /// <summary>
    /// The extra 2 pixels leave room for the outline on both sides: 5 * 3 + 2 = 17 wide and 7 * 3 +
    /// 2 = 23 high. Painting reaches at most offsets 0 to 16 and 0 to 22, so neighbouring cells
    /// touch without overlapping.
    /// </summary>
    private const int CellWidth = Columns * Dot + 2, CellHeight = Rows * Dot + 2;
    /// <summary>
    /// A page holds 256 / 17 = 15 cells a row and 128 / 23 = 5 whole rows, so 75 cells, too few for
    /// the 95 patterns. The split after 'Z' puts 59 glyphs on the first page and 36 on the second;
    /// moving it must keep both counts at 75 or below.
    /// </summary>
    private const int PageWidth = 256, PageHeight = 128, SecondPageFrom = 91;

    /// <summary>Each pattern: seven rows of five dots, rows separated by spaces.</summary>
    private static readonly string[] Patterns =
    {
        /* 32 ' ' */ "..... ..... ..... ..... ..... ..... .....",
        /* 33 !  */ "..#.. ..#.. ..#.. ..#.. ..#.. ..... ..#..",
        /* 34 "  */ ".#.#. .#.#. ..... ..... ..... ..... .....",
        /* 35 #  */ ".#.#. ##### .#.#. .#.#. ##### .#.#. .....",
        /* 36 $  */ "..#.. .#### #.#.. .###. ..#.# ####. ..#..",
        /* 37 %  */ "##..# ##.#. ..#.. .#... #.##. #..## .....",
        /* 38 &  */ ".##.. #..#. .##.. .#... #.#.# #..#. .##.#",
        /* 39 '  */ "..#.. ..#.. ..... ..... ..... ..... .....",
        /* 40 (  */ "...#. ..#.. .#... .#... .#... ..#.. ...#.",
        /* 41 )  */ ".#... ..#.. ...#. ...#. ...#. ..#.. .#...",
        /* 42 *  */ "..... ..#.. #.#.# .###. #.#.# ..#.. .....",
        /* 43 +  */ "..... ..#.. ..#.. ##### ..#.. ..#.. .....",
        /* 44 ,  */ "..... ..... ..... ..... .##.. ..#.. .#...",
        /* 45 -  */ "..... ..... ..... ##### ..... ..... .....",
        /* 46 .  */ "..... ..... ..... ..... ..... .##.. .##..",
        /* 47 /  */ "....# ...#. ...#. ..#.. .#... .#... #....",
        /* 48 0  */ ".###. #...# #..## #.#.# ##..# #...# .###.",
        /* 49 1  */ "..#.. .##.. ..#.. ..#.. ..#.. ..#.. .###.",
        /* 50 2  */ ".###. #...# ....# ...#. ..#.. .#... #####",
        /* 51 3  */ "####. ....# ....# .###. ....# ....# ####.",
        /* 52 4  */ "...#. ..##. .#.#. #..#. ##### ...#. ...#.",
        /* 53 5  */ "##### #.... ####. ....# ....# #...# .###.",
        /* 54 6  */ ".###. #.... #.... ####. #...# #...# .###.",
        /* 55 7  */ "##### ....# ...#. ..#.. .#... .#... .#...",
        /* 56 8  */ ".###. #...# #...# .###. #...# #...# .###.",
        /* 57 9  */ ".###. #...# #...# .#### ....# ....# .###.",
        /* 58 :  */ "..... .##.. .##.. ..... .##.. .##.. .....",
        /* 59 ;  */ "..... .##.. .##.. ..... .##.. ..#.. .#...",
        /* 60 <  */ "...#. ..#.. .#... #.... .#... ..#.. ...#.",
        /* 61 =  */ "..... ..... ##### ..... ##### ..... .....",
        /* 62 >  */ ".#... ..#.. ...#. ....# ...#. ..#.. .#...",
        /* 63 ?  */ ".###. #...# ....# ...#. ..#.. ..... ..#..",
        /* 64 @  */ ".###. #...# #.### #.#.# #.### #.... .###.",
        /* 65 A  */ ".###. #...# #...# ##### #...# #...# #...#",
        /* 66 B  */ "####. #...# #...# ####. #...# #...# ####.",
        /* 67 C  */ ".###. #...# #.... #.... #.... #...# .###.",
        /* 68 D  */ "####. #...# #...# #...# #...# #...# ####.",
        /* 69 E  */ "##### #.... #.... ####. #.... #.... #####",
        /* 70 F  */ "##### #.... #.... ####. #.... #.... #....",
        /* 71 G  */ ".###. #...# #.... #.### #...# #...# .####",
        /* 72 H  */ "#...# #...# #...# ##### #...# #...# #...#",
        /* 73 I  */ ".###. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        /* 74 J  */ "..### ...#. ...#. ...#. ...#. #..#. .##..",
        /* 75 K  */ "#...# #..#. #.#.. ##... #.#.. #..#. #...#",
        /* 76 L  */ "#.... #.... #.... #.... #.... #.... #####",
        /* 77 M  */ "#...# ##.## #.#.# #.#.# #...# #...# #...#",
        /* 78 N  */ "#...# #...# ##..# #.#.# #..## #...# #...#",
        /* 79 O  */ ".###. #...# #...# #...# #...# #...# .###.",
        /* 80 P  */ "####. #...# #...# ####. #.... #.... #....",
        /* 81 Q  */ ".###. #...# #...# #...# #.#.# #..#. .##.#",
        /* 82 R  */ "####. #...# #...# ####. #.#.. #..#. #...#",
        /* 83 S  */ ".#### #.... #.... .###. ....# ....# ####.",
        /* 84 T  */ "##### ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        /* 85 U  */ "#...# #...# #...# #...# #...# #...# .###.",
        /* 86 V  */ "#...# #...# #...# #...# #...# .#.#. ..#..",
        /* 87 W  */ "#...# #...# #...# #.#.# #.#.# #.#.# .#.#.",
        /* 88 X  */ "#...# #...# .#.#. ..#.. .#.#. #...# #...#",
        /* 89 Y  */ "#...# #...# .#.#. ..#.. ..#.. ..#.. ..#..",
        /* 90 Z  */ "##### ....# ...#. ..#.. .#... #.... #####",
        /* 91 [  */ ".###. .#... .#... .#... .#... .#... .###.",
        /* 92 \  */ "#.... .#... .#... ..#.. ...#. ...#. ....#",
        /* 93 ]  */ ".###. ...#. ...#. ...#. ...#. ...#. .###.",
        /* 94 ^  */ "..#.. .#.#. #...# ..... ..... ..... .....",
        /* 95 _  */ "..... ..... ..... ..... ..... ..... #####",
        /* 96 `  */ ".#... ..#.. ..... ..... ..... ..... .....",
        /* 97 a  */ "..... ..... .###. ....# .#### #...# .####",
        /* 98 b  */ "#.... #.... #.##. ##..# #...# #...# ####.",
        /* 99 c  */ "..... ..... .###. #.... #.... #...# .###.",
        /* 100 d */ "....# ....# .##.# #..## #...# #...# .####",
        /* 101 e */ "..... ..... .###. #...# ##### #.... .###.",
        /* 102 f */ "..##. .#..# .#... ###.. .#... .#... .#...",
        /* 103 g */ "..... .#### #...# #...# .#### ....# .###.",
        /* 104 h */ "#.... #.... #.##. ##..# #...# #...# #...#",
        /* 105 i */ "..#.. ..... .##.. ..#.. ..#.. ..#.. .###.",
        /* 106 j */ "...#. ..... ..##. ...#. ...#. #..#. .##..",
        /* 107 k */ "#.... #.... #..#. #.#.. ##... #.#.. #..#.",
        /* 108 l */ ".##.. ..#.. ..#.. ..#.. ..#.. ..#.. .###.",
        /* 109 m */ "..... ..... ##.#. #.#.# #.#.# #...# #...#",
        /* 110 n */ "..... ..... #.##. ##..# #...# #...# #...#",
        /* 111 o */ "..... ..... .###. #...# #...# #...# .###.",
        /* 112 p */ "..... ..... ####. #...# ####. #.... #....",
        /* 113 q */ "..... ..... .##.# #..## .#### ....# ....#",
        /* 114 r */ "..... ..... #.##. ##..# #.... #.... #....",
        /* 115 s */ "..... ..... .###. #.... .###. ....# ####.",
        /* 116 t */ ".#... .#... ###.. .#... .#... .#..# ..##.",
        /* 117 u */ "..... ..... #...# #...# #...# #..## .##.#",
        /* 118 v */ "..... ..... #...# #...# #...# .#.#. ..#..",
        /* 119 w */ "..... ..... #...# #...# #.#.# #.#.# .#.#.",
        /* 120 x */ "..... ..... #...# .#.#. ..#.. .#.#. #...#",
        /* 121 y */ "..... ..... #...# #...# .#### ....# .###.",
        /* 122 z */ "..... ..... ##### ...#. ..#.. .#... #####",
        /* 123 { */ "...#. ..#.. ..#.. .#... ..#.. ..#.. ...#.",
        /* 124 | */ "..#.. ..#.. ..#.. ..#.. ..#.. ..#.. ..#..",
        /* 125 } */ ".#... ..#.. ..#.. ...#. ..#.. ..#.. .#...",
        /* 126 ~ */ "..... ..... .#... #.#.# ...#. ..... .....",
    };

    /// <summary>Kerning pairs; "BU" and "UB" share a summed code with "AV" and "VA", so the lookup must match pairs exactly.</summary>
    private static readonly BitmapFont.CharsKerning[] Kernings =
    {
        new('A', 'V', -6), new('V', 'A', -6), new('A', 'T', -4), new('T', 'A', -4), new('T', 'o', -5), new('T', 'e', -5),
        new('Y', 'o', -5), new('L', 'T', -6), new('W', 'a', -4), new('r', '.', -3), new('y', ',', -3),
        new('B', 'U', 2), new('U', 'B', 2),
    };

    /// <summary>The font's glyph table, kerning and two pages; a font behaviour on <paramref name="holder"/>.</summary>
    public static BitmapFont Make(SceneObject holder)
    {
        var pages = new[] { NewPage(1), NewPage(2) };
        var chars = new BitmapFont.CharacterDesc[Patterns.Length];
        // Slots are counted per page, so '[' (code 91) starts again at slot 0 in the corner of the
        // second page.
        int[] slotOnPage = new int[2];
        for (int i = 0; i < Patterns.Length; i++)
        {
            // The index alone ties a pattern to its character: index 0 is the space and index 33
            // is 'A' (65). Inserting or removing an entry would shift the code of every pattern
            // after it.
            int code = 32 + i;
            int page = code >= SecondPageFrom ? 1 : 0;
            int slot = slotOnPage[page]++;
            int perRow = PageWidth / CellWidth;
            // Cells fill left to right, then downwards. 'A' in slot 33 gets column 33 % 15 = 3 and
            // row 33 / 15 = 2, so x = 51 and y = 46, counted from the top of the page.
            int x = slot % perRow * CellWidth, y = slot / perRow * CellHeight;
            string[] rows = Patterns[i].Split(' ');
            // The space has no lit dot and would measure 0, so it is given 3 columns: an advance
            // of 3 * 3 + 3 = 12, the same as 'I'.
            int used = code == 32 ? 3 : UsedColumns(rows);
            DrawGlyph(pages[page], rows, x, y);
            // The rect covers the whole cell even for a narrow glyph; only the advance follows the
            // used width. 'H' advances 5 * 3 + 3 = 18 and '!' just 1 * 3 + 3 = 6, so the
            // transparent right part of a narrow glyph's quad lies under the next letter.
            chars[i] = new BitmapFont.CharacterDesc
            {
                code = code,
                rect = new Rect(x, y, CellWidth, CellHeight),
                offset = Vec2.Zero,
                batchIndex = page,
                xAdvance = used * Dot + 3,
            };
        }
        foreach (var p in pages) p.Apply();
        var font = holder.AddComponent<BitmapFont>();
        font.fontName = FontName;
        font.fontFace = "Gallery Dots";
        font.fontSize = 21;
        font.lineHeight = 26;
        font.chars = chars;
        font.kernings = Kernings;
        // The order matters: batchIndex in the glyph table is an index into this array, 0 for
        // codes up to 90 and 1 for the rest.
        font.pages = pages;
        font.capacityPerPage = 256;
        return font;
    }

    private static Texture2D NewPage(int number)
    {
        // Point filtering keeps the square dots hard-edged when the text is scaled.
        var t = new Texture2D(PageWidth, PageHeight) { Name = FontName + "_" + number, FilterMode = FilterMode.Point };
        // A default Color32 is zero in all four channels, so this clears the page to transparent
        // and leaves only painted dots and outlines visible.
        t.SetPixels32(new Color32[PageWidth * PageHeight]);
        return t;
    }

    /// <summary>Columns from the first to the last lit one.</summary>
    private static int UsedColumns(string[] rows)
    {
        // Both start values lie outside the column range, so the first lit dot replaces them; a
        // blank pattern leaves last at -1 and yields 0. Unlit columns in between count too: '"' is
        // lit in columns 1 and 3 and measures 3.
        int first = Columns, last = -1;
        foreach (var r in rows)
            for (int c = 0; c < Columns; c++)
                if (r[c] == '#') { first = Math.Min(first, c); last = Math.Max(last, c); }
        return last < 0 ? 0 : last - first + 1;
    }

    private static void DrawGlyph(Texture2D page, string[] rows, int cellX, int cellY)
    {
        // The leftmost lit column over all rows becomes the glyph's left edge. '!' is lit only in
        // column 2; without this shift its dots would start 7 pixels into the cell, beyond its
        // advance of 6.
        int first = Columns;
        foreach (var r in rows)
            for (int c = 0; c < Columns; c++)
                if (r[c] == '#') first = Math.Min(first, c);
        if (first == Columns) return;
        var outline = new Color(0.05f, 0.06f, 0.1f, 1f);
        // The outline first, then the dots over it.
        for (int pass = 0; pass < 2; pass++)
            for (int row = 0; row < Rows; row++)
                for (int col = first; col < Columns; col++)
                {
                    if (rows[row][col] != '#') continue;
                    int px = cellX + 1 + (col - first) * Dot, py = cellY + 1 + row * Dot;
                    // The first pass paints a dark 5 x 5 square around each dot, the second the
                    // white 3 x 3 dot itself. Lit neighbours touch, so finishing one dot at a time
                    // would let the next dot's outline darken the edge of the one before.
                    int grow = pass == 0 ? 1 : 0;
                    // Cell coordinates count from the top, and the row is flipped when a pixel is
                    // set: y = 0 lands on texture row 127. The glyph rects keep the unflipped
                    // values.
                    for (int dy = -grow; dy < Dot + grow; dy++)
                        for (int dx = -grow; dx < Dot + grow; dx++)
                            page.SetPixel(px + dx, page.Height - 1 - (py + dy), pass == 0 ? outline : Color.White);
                }
    }
}
