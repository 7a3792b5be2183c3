/*
 * Creates the basic interface pieces that the menu builders assemble, and holds the colours they
 * share. Each method makes an object under the given parent, adds a RectTransform and then the
 * graphics or behaviour, and returns the object or component that the caller goes on to set up.
 * Label and Plain both go through MakeText, and Button and Toggle use Label for their captions, so
 * a change to text defaults reaches them all. No state is kept between calls.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Scene;

/// <summary>The look of the game's interface in one place: dark panels, pale text, blood-red buttons.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.03f, 0.03f, 0.04f, 0.86f);
    public static readonly Color PanelOutline = new(0.45f, 0.32f, 0.26f, 0.7f);
    /// <summary>
    /// Used by MakeText whenever a caller passes no colour, so it also sets the captions of buttons
    /// and toggles.
    /// </summary>
    public static readonly Color TextColor = new(0.88f, 0.84f, 0.76f);
    public static readonly Color DimText = new(0.62f, 0.6f, 0.58f);
    public static readonly Color Accent = new(0.7f, 0.16f, 0.14f);
    public static readonly Color ButtonColor = new(0.32f, 0.06f, 0.06f, 0.95f);
    public static readonly Color ButtonOutline = new(0.78f, 0.56f, 0.46f, 0.85f);

    public static SceneObject Canvas(GameHost host, string name, int sortOrder, SceneObject? parent = null)
    {
        var obj = host.CreateObject(name, parent);
        // Several methods here share a name with a component. Inside the angle brackets the
        // compiler looks for a type, so this means the Canvas component and not this method.
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>An empty rectangle that groups children; it takes no clicks.</summary>
    public static SceneObject Group(GameHost host, SceneObject parent, string name)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    public static SceneObject Panel(GameHost host, SceneObject parent, string name, Vector2 size, Vector2 offset = default)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(size, offset);
        var image = obj.AddComponent<Image>();
        image.Shape = ImageShape.RoundedRectangle;
        image.Color = PanelColor;
        image.Outline = PanelOutline;
        return obj;
    }

    /// <summary>
    /// Returns the Image and not the object, so a caller can go on to adjust it, as the death image
    /// does when it turns off RaycastTarget.
    /// </summary>
    public static Image Backdrop(GameHost host, SceneObject parent, string name, Color color)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A text shown through its translation key, so it follows the player's language.</summary>
    public static Text Label(GameHost host, SceneObject parent, string name, string key, float size, Vector2 rectSize, Vector2 offset,
        Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var text = MakeText(host, parent, name, size, rectSize, offset, color, alignment);
        text.Wrap = true;
        // An empty key leaves the text without a translation, for callers that write the caption
        // themselves, such as the plus and minus buttons.
        if (key.Length > 0) text.TranslationKey = key;
        return text;
    }

    /// <summary>A text the code writes.</summary>
    public static Text Plain(GameHost host, SceneObject parent, string name, string content, float size, Vector2 rectSize, Vector2 offset,
        Color? color = null, TextAlignment alignment = TextAlignment.Center)
    {
        var text = MakeText(host, parent, name, size, rectSize, offset, color, alignment);
        text.Content = content;
        return text;
    }

    private static Text MakeText(GameHost host, SceneObject parent, string name, float size, Vector2 rectSize, Vector2 offset,
        Color? color, TextAlignment alignment)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(rectSize, offset);
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        // Texts lie on top of button and toggle plates; if they took the pointer, they would catch
        // the clicks meant for the plate.
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(GameHost host, SceneObject parent, string name, string key, Vector2 size, Vector2 offset, Action? onClick = null)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(size, offset);
        var plate = obj.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = ButtonColor;
        plate.Outline = ButtonOutline;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = plate;
        button.HighlightedTint = new Color(2.2f, 1.9f, 1.9f);
        button.PressedTint = new Color(1.5f, 1.1f, 1.1f);
        // The font is half the button's height, capped at 44: a height of 76 gives 38, while 100
        // would give 50 and is cut to 44. Builders find this child by the name "Label" and assume
        // it exists, so renaming it would make them throw.
        var label = Label(host, obj, "Label", key, MathF.Min(44, size.Y * 0.5f), size, Vector2.Zero);
        label.RectTransform!.Stretch();
        // Without a handler the button is still complete, and listeners can be added later through
        // OnClick.
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A radio-style toggle: a box with a check, and its label beside it.</summary>
    public static Toggle Toggle(GameHost host, SceneObject parent, string name, string key, Vector2 size, Vector2 offset, ToggleGroup? group)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(size, offset);
        var plate = obj.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = new Color(0.12f, 0.1f, 0.1f, 0.9f);
        plate.Outline = PanelOutline;
        var toggle = obj.AddComponent<Toggle>();
        toggle.TargetGraphic = plate;
        toggle.HighlightedTint = new Color(1.8f, 1.6f, 1.6f);

        var box = host.CreateObject("Box", obj);
        // The box is a square anchored to the middle of the left edge, 16 in from it. Its side is
        // the toggle's height less 24, so a height of 76 gives 52; the height must stay above 24
        // for the box to have any size.
        box.AddComponent<RectTransform>().Place(new(0, 0.5f), new(0, 0.5f), new(16, 0), new(size.Y - 24, size.Y - 24));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.05f, 0.05f, 0.05f);
        boxImage.Outline = ButtonOutline;
        boxImage.RaycastTarget = false;
        var check = host.CreateObject("Checkmark", box);
        check.AddComponent<RectTransform>().Stretch(8);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Accent;
        checkImage.RaycastTarget = false;
        toggle.Checkmark = checkImage;

        var label = Label(host, obj, "Label", key, MathF.Min(40, size.Y * 0.5f), size, Vector2.Zero, alignment: TextAlignment.Left);
        label.RectTransform!.Stretch();
        // Keeps the caption clear of the box. For a toggle 360 by 76 the label becomes 84
        // narrower, 276 wide, and its centre moves right by 42, so the left edge moves in by 84
        // while the right edge stays put. Both values adjust the stretched rectangle, so they must
        // follow Stretch.
        label.RectTransform.SizeDelta = new Vector2(-(size.Y + 8), 0);
        label.RectTransform.AnchoredPosition = new Vector2((size.Y + 8) / 2, 0);
        // With null the toggle switches on and off independently, as the settings toggles do; with
        // a group it takes part in a radio choice.
        if (group != null) toggle.Group = group;
        return toggle;
    }
}
