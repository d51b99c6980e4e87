/*
 * Exits with 2 for bad arguments, 1 for a failed check and 0 for a pass. The size check has to
 * come before the sampling, whose loop is bounded by the expected width and height, not the
 * image's own.
 */
using Raylib_cs;

// Checks a screenshot: it exists, has the expected size, and is not one flat colour.
// Usage: pngcheck FILE WIDTH HEIGHT
if (args.Length != 3 || !int.TryParse(args[1], out int w) || !int.TryParse(args[2], out int h))
{
    Console.Error.WriteLine("usage: pngcheck FILE WIDTH HEIGHT");
    return 2;
}
if (!File.Exists(args[0]))
{
    Console.Error.WriteLine($"pngcheck: {args[0]} does not exist");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var img = Raylib.LoadImage(args[0]);
try
{
    if (img.Width != w || img.Height != h)
    {
        Console.Error.WriteLine($"pngcheck: {args[0]} is {img.Width}x{img.Height}, expected {w}x{h}");
        return 1;
    }
    var colours = new HashSet<int>();
    unsafe
    {
        Color* px = Raylib.LoadImageColors(img);
        // Samples one pixel in 97 and stops at 64 distinct colours: 1280x720 takes at most 9,502
        // samples. Alpha is left out of the packed value.
        for (int i = 0; i < w * h && colours.Count < 64; i += 97)
            colours.Add(px[i].R << 16 | px[i].G << 8 | px[i].B);
        Raylib.UnloadImageColors(px);
    }
    if (colours.Count < 8)
    {
        Console.Error.WriteLine($"pngcheck: {args[0]} is nearly flat ({colours.Count} colours sampled)");
        return 1;
    }
    Console.WriteLine($"pngcheck: {args[0]} {w}x{h}, {colours.Count}+ colours: ok");
    return 0;
}
finally
{
    Raylib.UnloadImage(img);
}
