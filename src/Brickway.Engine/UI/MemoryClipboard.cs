namespace Brickway.Engine.UI;

/// <summary>A clipboard that lives only in this runtime (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = string.Empty;

    public string GetText() => text;

    public void SetText(string value) => text = value ?? string.Empty;
}
