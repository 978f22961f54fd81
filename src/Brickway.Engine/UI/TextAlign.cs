/*
 * Names the side a line of text is aligned to.
 */
namespace Brickway.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
