/*
 * UIText starts at Middle, though Top is the zero value.
 */
namespace Brickway.Engine.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
