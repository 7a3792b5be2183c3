/*
 * Selects the shape an Image fills; Rectangle, the zero value, is Image's default.
 */
namespace Wakehouse.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Arrow,
}
