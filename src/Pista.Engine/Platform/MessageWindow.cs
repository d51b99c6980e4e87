using System.Numerics;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Platform;

/// <summary>A small window that tells the player why the game cannot start, until they close it or press a key.</summary>
/// <remarks>Drawn in raylib's built-in font, so it depends on no file of the machine; nothing is shown when there is
/// no usable display (the message is in the log and on stderr anyway).</remarks>
public static class MessageWindow
{
    private const int Width = 760;
    private const int Height = 220;
    private const float FontSize = 20f;

    /// <param name="frames">Close after this many frames (for scripted runs); null waits for the player.</param>
    /// <param name="screenshot">Save the last frame as a PNG here.</param>
    /// <param name="log">Gets raylib's own messages; stderr when null.</param>
    /// <returns>Whether the window could be shown.</returns>
    public static bool Show(string title, string message, long? frames = null, string? screenshot = null, ILogger? log = null)
    {
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is not null)
            return false;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.VSyncHint);
        if (!RaylibWindow.Open(Width, Height, title, log))
            return false;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(30);
            string[] lines = Wrap(message);
            Font font = GetFontDefault();
            long limit = frames ?? long.MaxValue;
            for (long i = 0; i < limit && !WindowShouldClose(); i++)
            {
                BeginDrawing();
                ClearBackground(new Color(32, 34, 40, 255));
                float y = 32;
                foreach (string line in lines)
                {
                    DrawTextEx(font, line, new Vector2(32, y), FontSize, FontSize / 10f, new Color(240, 240, 240, 255));
                    y += FontSize * 1.4f;
                }
                DrawTextEx(font, "Press any key to close.", new Vector2(32, Height - 44), FontSize, FontSize / 10f, new Color(160, 170, 190, 255));
                EndDrawing();
                if (screenshot is not null && i == limit - 1)
                {
                    var img = LoadImageFromScreen();
                    ExportImage(img, screenshot);
                    UnloadImage(img);
                }
                if (i > 0 && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left)))
                    break;
            }
        }
        finally
        {
            CloseWindow();
        }
        return true;
    }

    // Greedy breaks at spaces, measured in the built-in font; paths too long for a line are left to run on.
    private static string[] Wrap(string message)
    {
        var lines = new List<string>();
        Font font = GetFontDefault();
        foreach (string paragraph in message.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureTextEx(font, candidate, FontSize, FontSize / 10f).X > Width - 64)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return [.. lines];
    }
}
