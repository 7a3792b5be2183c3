using System.Numerics;
using Wakehouse.Engine.UI;

namespace Wakehouse.Engine.Tests.UI;

/// <summary>A headless host with a 1920x1080 window (one window pixel per reference pixel) and UI builders.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = new HeadlessHost();
        Host.Screen.Width = 1920;
        Host.Screen.Height = 1080;
    }

    public HeadlessHost Host { get; }
    public SimulatedInput Input => Host.SimulatedInput;
    public UISystem UI => Host.UI;

    public SceneObject Canvas(string name = "Canvas", int order = 0)
    {
        var obj = Host.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = order;
        return obj;
    }

    /// <summary>An object with a rectangle whose top left corner sits at (x, y) of its parent.</summary>
    public SceneObject Rect(SceneObject parent, float x, float y, float w, float h, string name = "Rect")
    {
        var obj = Host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().TopLeft(new Vector2(x, y), new Vector2(w, h));
        return obj;
    }

    /// <summary>A panel that catches the pointer.</summary>
    public Image Panel(SceneObject parent, float x, float y, float w, float h, string name = "Panel") =>
        Rect(parent, x, y, w, h, name).AddComponent<Image>();

    public Button Button(SceneObject parent, float x, float y, float w = 200, float h = 60, string name = "Button")
    {
        var obj = Rect(parent, x, y, w, h, name);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    public Toggle Toggle(SceneObject parent, float x, float y, ToggleGroup? group = null, string name = "Toggle")
    {
        var obj = Rect(parent, x, y, 60, 60, name);
        obj.AddComponent<Image>();
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = Rect(obj, 10, 10, 40, 40, "Checkmark").AddComponent<Image>();
        toggle.Group = group;
        return toggle;
    }

    /// <summary>Press and release at a window position: one frame down, one frame up.</summary>
    public void Click(Vector2 at)
    {
        Input.ClickAt(at);
        Host.Step(2);
    }

    public void Click(Selectable control)
    {
        UI.Layout();
        Click(control.Rect.Center);
    }

    /// <summary>A key down for one frame and up the next, so that taps in a row are separate presses.</summary>
    public void Tap(Key key)
    {
        Input.Tap(key);
        Host.Step(2);
    }

    public void Tap(GamepadButton button)
    {
        Input.Tap(button);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
