using System.Numerics;
using Brickway.Desktop.Text;
using Brickway.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Window;

/// <summary>
/// A small window that tells the player why the game cannot start (the same words the terminal gets) and waits for
/// Enter, Esc, a click or the close button. A player who started the game from a desktop icon sees no terminal.
/// </summary>
public static class DesktopNotice
{
    private const int Width = 560;
    private const int Margin = 24;
    private const float TitleSize = 30f;
    private const float TextSize = 21f;

    /// <summary>Shows the notice; with <paramref name="maxFrames"/> it closes by itself after that many frames.</summary>
    /// <returns>False when no window could be opened (the caller has already said it on the terminal).</returns>
    public static bool Show(string title, string message, string? fontPath, int? maxFrames = null, string? screenshotPath = null)
    {
        if (DisplayProbe.Problem() is not null)
        {
            return false;
        }

        RaylibLog.Install(null);
        InitWindow(Width, 240, "Brickway");
        DisplayProbe.Release();
        if (!IsWindowReady())
        {
            return false;
        }

        try
        {
            SetTargetFPS(30);

            // The interface's own font, crisp at any size; nothing it could say about itself matters here.
            using var atlas = new FontAtlas(fontPath, null, new Log());
            Font font = atlas.Primary;
            List<string> lines = Wrap(font, message, TextSize, Width - (2 * Margin));
            int height = (int)(Margin + TitleSize + 16 + (lines.Count * (TextSize + 6)) + 24 + TextSize + Margin);
            SetWindowSize(Width, height);
            for (int frame = 0; !WindowShouldClose() && (maxFrames is not int max || frame < max); frame++)
            {
                if (frame > 0 && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.Escape) || IsMouseButtonReleased(MouseButton.Left)))
                {
                    break;
                }

                BeginDrawing();
                ClearBackground(new Color(34, 38, 52, 255));
                float y = Margin;
                DrawTextEx(font, title, new Vector2(Margin, y), TitleSize, 0f, new Color(255, 214, 92, 255));
                y += TitleSize + 16;
                foreach (string line in lines)
                {
                    DrawTextEx(font, line, new Vector2(Margin, y), TextSize, 0f, Color.RayWhite);
                    y += TextSize + 6;
                }

                DrawTextEx(font, "Press Enter to close.", new Vector2(Margin, y + 24), TextSize, 0f, new Color(170, 176, 196, 255));
                if (screenshotPath is not null && maxFrames == frame + 1)
                {
                    Rlgl.DrawRenderBatchActive();
                    Image shot = LoadImageFromScreen();
                    ExportImage(shot, screenshotPath);
                    UnloadImage(shot);
                }

                EndDrawing();
            }

            return true;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>Breaks the text at spaces into lines no wider than <paramref name="width"/>.</summary>
    private static List<string> Wrap(Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        string line = string.Empty;
        foreach (string whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // A word wider than the window (a long folder path) is cut where it has to be.
            string word = whole;
            while (line.Length == 0 && word.Length > 1 && MeasureTextEx(font, word, size, 0f).X > width)
            {
                int fit = word.Length - 1;
                while (fit > 1 && MeasureTextEx(font, word[..fit], size, 0f).X > width)
                {
                    fit--;
                }

                lines.Add(word[..fit]);
                word = word[fit..];
            }

            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && MeasureTextEx(font, candidate, size, 0f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        if (line.Length > 0)
        {
            lines.Add(line);
        }

        return lines;
    }
}
