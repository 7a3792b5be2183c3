/*
 * Places a text within its rectangle, numbered row by row: Right is 5, so row 5 / 3 = 1, column 5
 * % 3 = 2.
 */
namespace Wakehouse.Engine.UI;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
