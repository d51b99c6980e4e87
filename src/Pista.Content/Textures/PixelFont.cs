/*
 * Holds letter shapes as strings and answers, one cell at a time, whether a character has ink
 * there. TexturePainter.Text asks Width for the length of a line to centre it, then asks Pixel
 * about each cell of each character and draws a block where the answer is true.
 */
namespace Pista.Content.Textures;

/// <summary>A blocky 5×7 capital font for the words on our own boards and logos.</summary>
public static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>
    /// Rows run top to bottom and '#' marks ink. An entry needs seven rows of five characters,
    /// because Pixel checks x and y against the constants and not against the strings.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [" ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #"],
        ['B'] = ["#### ", "#   #", "#   #", "#### ", "#   #", "#   #", "#### "],
        ['C'] = [" ####", "#    ", "#    ", "#    ", "#    ", "#    ", " ####"],
        ['E'] = ["#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####"],
        ['G'] = [" ####", "#    ", "#    ", "#  ##", "#   #", "#   #", " ####"],
        ['I'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['N'] = ["#   #", "##  #", "# # #", "#  ##", "#   #", "#   #", "#   #"],
        ['O'] = [" ### ", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['P'] = ["#### ", "#   #", "#   #", "#### ", "#    ", "#    ", "#    "],
        ['R'] = ["#### ", "#   #", "#   #", "#### ", "# #  ", "#  # ", "#   #"],
        ['S'] = [" ####", "#    ", "#    ", " ### ", "    #", "    #", "#### "],
        ['T'] = ["#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  "],
        ['U'] = ["#   #", "#   #", "#   #", "#   #", "#   #", "#   #", " ### "],
        ['1'] = ["  #  ", " ##  ", "# #  ", "  #  ", "  #  ", "  #  ", "#####"],
        ['8'] = [" ### ", "#   #", "#   #", " ### ", "#   #", "#   #", " ### "],
        [' '] = ["     ", "     ", "     ", "     ", "     ", "     ", "     "],
    };

    /// <summary>
    /// Folds case first, so 'a' and 'A' look alike. A character without an entry, such as 'D',
    /// gives false for all cells: it draws nothing but still takes its place in Width.
    /// </summary>
    public static bool Pixel(char c, int x, int y) =>
        Glyphs.TryGetValue(char.ToUpperInvariant(c), out var rows) && y >= 0 && y < GlyphHeight && x >= 0 && x < GlyphWidth && rows[y][x] == '#';

    /// <summary>Width in glyph cells of a text, with one empty column between letters.</summary>
    public static int Width(string text) => text.Length == 0 ? 0 : text.Length * (GlyphWidth + 1) - 1;
}
