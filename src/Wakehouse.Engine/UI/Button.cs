/*
 * Raises OnClick when pressed, but only while the control is usable.
 */
namespace Wakehouse.Engine.UI;

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public override void Press()
    {
        if (IsUsable) OnClick.Invoke();
    }
}
