using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// Marks a panel: the keyboard and the gamepad move between the selectables under the top-most active scope only.
/// Enter presses its <see cref="Primary"/> button when nothing has focus; Esc presses its <see cref="Cancel"/>.
/// </summary>
public sealed class FocusScope : Component
{
    public Selectable? Primary { get; set; }

    /// <summary>The panel's back or close button, pressed by Esc and the pad's east button.</summary>
    public Selectable? Cancel { get; set; }

    /// <summary>
    /// Whether Esc presses <see cref="Cancel"/>; when not, only the pad's east button does, and Esc is left to the
    /// game (to pause, say).
    /// </summary>
    public bool EscapeCancels { get; set; } = true;
}
