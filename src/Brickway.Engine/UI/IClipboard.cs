namespace Brickway.Engine.UI;

/// <summary>The system clipboard, as text. The desktop host provides the real one; without it a private one is used.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
