using Farlane.Desktop.Window;
using Raylib_cs;

namespace Farlane.Desktop.Checks;

/// <summary>
/// A small window that says why the game will not start, for a player who started it from the desktop's
/// menu and sees no terminal: the same line as on stderr, until a key, a click or the window's close
/// (or, for tests, --frames). Where no window can open it shows nothing; the line on stderr is said anyway.
/// </summary>
public static class NoticeWindow
{
    public const int Width = 760;
    public const int Height = 200;
    private const int FontSize = 20;
    private const int Margin = 24;

    /// <summary>Shows <paramref name="text"/>; returns whether a window could show it.</summary>
    public static bool Show(string text, LaunchOptions options, ExitSignals signals)
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            return false;
        }

        // Held while the window opens: a server whose last client had just left would refuse the window's connection.
        using (DisplayCheck.Connection? probe = DisplayCheck.Hold(Environment.GetEnvironmentVariable("DISPLAY") ?? "", out _, out _, out _))
        {
            if (probe == null)
            {
                return false;
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "Farlane");
        }

        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        try
        {
            Raylib.SetTargetFPS(30);
            WindowIcon.Apply();
            // A sentence, as a window shows it; the line on stderr keeps the lower case of the game's other lines.
            string said = text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
            List<string> lines = Wrap(said + " (Press any key.)", Width - (2 * Margin));
            for (int frame = 1; ; frame++)
            {
                bool last = Raylib.WindowShouldClose() || signals.Received != 0 || (options.Frames is int n && frame >= n)
                    || (frame > 1 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 28, 40, 255));
                for (int i = 0; i < lines.Count; i++)
                {
                    Raylib.DrawText(lines[i], Margin, Margin + (i * (FontSize + 8)), FontSize, Color.RayWhite);
                }

                if (last && options.Screenshot != null)
                {
                    Rlgl.DrawRenderBatchActive();
                    Image img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, options.Screenshot);
                    Raylib.UnloadImage(img);
                }

                Raylib.EndDrawing();
                if (last)
                {
                    return true;
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The words of <paramref name="text"/> in lines no wider than <paramref name="width"/> pixels of the built-in font.</summary>
    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, FontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }

        lines.Add(line);
        return lines;
    }
}
