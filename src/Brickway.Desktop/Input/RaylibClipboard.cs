/*
 * Passes clipboard text between the engine and raylib, turning null into an empty string both
 * ways.
 */
using Brickway.Engine.UI;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Input;

/// <summary>The system clipboard through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => SetClipboardText(text ?? string.Empty);
}
