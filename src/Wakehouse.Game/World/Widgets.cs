/*
 * Creates the interface's building blocks as scene objects, each with a RectTransform and the
 * images, texts or controls it needs. Label and Plain both go through MakeText; Button, Toggle and
 * Choice start from Plated and add a Label; Card wraps a Panel. Nothing is remembered between
 * calls, and the shared state is only the read-only palette. Sizes and offsets are in canvas
 * units, with offsets counted from the parent's centre and Y growing downward. Decorative children
 * give up the pointer so that clicks reach the control beneath them.
 */
using System.Numerics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.World;

/// <summary>The look of the game's interface in one place: dark panels, pale text, blood-red buttons.</summary>
public static class Widgets
{
    /// <summary>
    /// Slightly see-through; Card replaces it with an opaque colour where what lies behind must not
    /// show.
    /// </summary>
    public static readonly Color PanelColor = new(0.03f, 0.03f, 0.04f, 0.86f);
    public static readonly Color PanelOutline = new(0.45f, 0.32f, 0.26f, 0.7f);
    /// <summary>
    /// The colour a text gets when its caller passes none.
    /// </summary>
    public static readonly Color TextColor = new(0.88f, 0.84f, 0.76f);
    public static readonly Color DimText = new(0.62f, 0.6f, 0.58f);
    public static readonly Color Accent = new(0.7f, 0.16f, 0.14f);
    public static readonly Color ButtonColor = new(0.32f, 0.06f, 0.06f, 0.95f);
    public static readonly Color ButtonOutline = new(0.78f, 0.56f, 0.46f, 0.85f);

    /// <summary>
    /// A higher sortOrder is drawn in front, and UiLayers holds the values in use. Without a parent
    /// the canvas stands at the top of the scene; with one, it is switched on and off along with
    /// that parent.
    /// </summary>
    public static SceneObject Canvas(GameHost host, string name, int sortOrder, SceneObject? parent = null)
    {
        var obj = host.CreateObject(name, parent);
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

    /// <summary>
    /// The image keeps its default handling of the pointer. A caller that wants touches to pass
    /// through has to clear RaycastTarget itself, as the tutorial's panels do.
    /// </summary>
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
    /// Fills the whole parent with one colour and returns the image, not the scene object, so a
    /// caller can go on to change the colour.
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
        // An empty key leaves the text without a translation, so code can write its content. The
        // saved runs' rows and Choice with a null key rely on this.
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

    /// <summary>
    /// Shared base of Label and Plain. Texts do not take the pointer; otherwise a label lying over
    /// a button would catch the click meant for the plate below it.
    /// </summary>
    private static Text MakeText(GameHost host, SceneObject parent, string name, float size, Vector2 rectSize, Vector2 offset,
        Color? color, TextAlignment alignment)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(rectSize, offset);
        var text = obj.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color ?? TextColor;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The label is a child named "Label", and other builders look it up by that name to restyle
    /// it, so renaming it breaks them. Without onClick the button is still built, and listeners can
    /// be added later.
    /// </summary>
    public static Button Button(GameHost host, SceneObject parent, string name, string key, Vector2 size, Vector2 offset, Action? onClick = null)
    {
        var button = Plated<Button>(host, parent, name, size, offset, ButtonColor, ButtonOutline, new Color(2.2f, 1.9f, 1.9f));
        var obj = button.SceneObject;
        button.PressedTint = new Color(1.5f, 1.1f, 1.1f);
        // The font is half the button's height, capped at 44: a height of 72 gives 36, while 100
        // would give 50 and is held to 44.
        var label = Label(host, obj, "Label", key, MathF.Min(44, size.Y * 0.5f), size, Vector2.Zero);
        // Stretching replaces the fixed rectangle given just above, so the label follows the
        // button if it is resized.
        label.RectTransform!.Stretch();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A radio-style toggle: a box with a check, and its label beside it.</summary>
    public static Toggle Toggle(GameHost host, SceneObject parent, string name, string key, Vector2 size, Vector2 offset, ToggleGroup? group)
    {
        var toggle = Plated<Toggle>(host, parent, name, size, offset, new Color(0.12f, 0.1f, 0.1f, 0.9f), PanelOutline, new Color(1.8f, 1.6f, 1.6f));
        var obj = toggle.SceneObject;

        var box = host.CreateObject("Box", obj);
        // The box is a square 24 smaller than the row, leaving 12 above and below. A row 70 high
        // gets a box of 46 that runs from 16 to 62 across, so the height has to stay above 24.
        box.AddComponent<RectTransform>().Place(new(0, 0.5f), new(0, 0.5f), new(16, 0), new(size.Y - 24, size.Y - 24));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = new Color(0.05f, 0.05f, 0.05f);
        boxImage.Outline = ButtonOutline;
        boxImage.RaycastTarget = false;
        var check = host.CreateObject("Checkmark", box);
        // Inset by 8 on each side, so the dark box stays visible as a frame around the check.
        check.AddComponent<RectTransform>().Stretch(8);
        var checkImage = check.AddComponent<Image>();
        checkImage.Color = Accent;
        checkImage.RaycastTarget = false;
        toggle.Checkmark = checkImage;

        var label = Label(host, obj, "Label", key, MathF.Min(40, size.Y * 0.5f), size, Vector2.Zero, alignment: TextAlignment.Left);
        label.RectTransform!.Stretch();
        // Has to follow Stretch, after which SizeDelta is relative to the parent's size. The label
        // is narrowed by size.Y + 8 and shifted right by half of that, which moves its left edge
        // past the box and keeps its right edge on the row's. For a 520 by 70 row it covers 78 to
        // 520, 16 clear of the box.
        label.RectTransform.SizeDelta = new Vector2(-(size.Y + 8), 0);
        label.RectTransform.AnchoredPosition = new Vector2((size.Y + 8) / 2, 0);
        if (group != null) toggle.Group = group;
        return toggle;
    }

    /// <summary>
    /// One choice of a row of exclusive choices, drawn as a plate that fills with the button colour while it
    /// is the chosen one: a tab, a language, a frame cap. A null key leaves the label for the code to write.
    /// </summary>
    public static Toggle Choice(GameHost host, SceneObject parent, string name, string? key, Vector2 size, Vector2 offset, ToggleGroup group)
    {
        var toggle = Plated<Toggle>(host, parent, name, size, offset, new Color(0.1f, 0.08f, 0.08f, 0.95f), PanelOutline, new Color(2.2f, 1.9f, 1.9f));
        var obj = toggle.SceneObject;

        var mark = host.CreateObject("Checkmark", obj);
        // The inset of 3 leaves the plate's own outline showing around the chosen fill.
        mark.AddComponent<RectTransform>().Stretch(3);
        var markImage = mark.AddComponent<Image>();
        markImage.Shape = ImageShape.RoundedRectangle;
        markImage.Color = ButtonColor;
        markImage.Outline = ButtonOutline;
        markImage.RaycastTarget = false;
        // The fill plays the part of the checkmark, so the toggle shows it only while this choice
        // is on.
        toggle.Checkmark = markImage;

        // Made after the mark, so the text is drawn over the fill and not hidden by it.
        var label = Label(host, obj, "Label", key ?? "", MathF.Min(36, size.Y * 0.5f), size, Vector2.Zero);
        label.RectTransform!.Stretch();
        // Label turns wrapping on; a choice keeps its text on one line.
        label.Wrap = false;
        toggle.Group = group;
        return toggle;
    }

    /// <summary>A control on a rounded plate that it tints.</summary>
    private static T Plated<T>(GameHost host, SceneObject parent, string name, Vector2 size, Vector2 offset, Color color, Color outline, Color highlight)
        where T : Selectable, new()
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(size, offset);
        var plate = obj.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = color;
        plate.Outline = outline;
        var control = obj.AddComponent<T>();
        control.TargetGraphic = plate;
        control.HighlightedTint = highlight;
        return control;
    }

    /// <summary>A horizontal slider: a dark track, a fill in the accent colour up to the value, and a pale handle.</summary>
    public static Slider Slider(GameHost host, SceneObject parent, string name, Vector2 size, Vector2 offset, float min, float max, float step)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Center(size, offset);
        // the whole row's height takes the pointer; the track drawn in it is thinner
        var hit = obj.AddComponent<Image>();
        // Invisible, yet still a pointer target. The track, fill and handle all switch
        // RaycastTarget off, so every press in the row lands on the object that carries the
        // slider.
        hit.Color = Color.Clear;
        var track = host.CreateObject("Track", obj);
        track.AddComponent<RectTransform>().Place(new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(size.X, 16));
        var trackImage = track.AddComponent<Image>();
        trackImage.Shape = ImageShape.RoundedRectangle;
        // Half the track's height of 16, which rounds the ends fully.
        trackImage.CornerRadius = 8;
        trackImage.Color = new Color(0.12f, 0.1f, 0.1f, 1f);
        trackImage.Outline = PanelOutline;
        trackImage.RaycastTarget = false;
        var fill = host.CreateObject("Fill", track);
        // Left unplaced because the slider drives this rectangle through FillRect. It is a child
        // of the track, so the fill is measured against it.
        fill.AddComponent<RectTransform>();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Shape = ImageShape.RoundedRectangle;
        fillImage.CornerRadius = 8;
        fillImage.Color = Accent;
        fillImage.RaycastTarget = false;
        var handle = host.CreateObject("Handle", obj);
        // The handle takes 80% of the row's height, so a row of 50 gives a handle of 40. It is
        // created after the track and therefore drawn over it.
        handle.AddComponent<RectTransform>().Center(new(28, size.Y * 0.8f));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Shape = ImageShape.RoundedRectangle;
        handleImage.CornerRadius = 6;
        handleImage.Color = TextColor;
        handleImage.Outline = ButtonOutline;
        handleImage.RaycastTarget = false;

        var slider = obj.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = step;
        // Tints go to the handle alone; the track and fill keep their colours.
        slider.TargetGraphic = handleImage;
        slider.HighlightedTint = new Color(1f, 0.55f, 0.5f);
        slider.PressedTint = new Color(1f, 0.4f, 0.35f);
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.HandleRect = handle.GetComponent<RectTransform>();
        return slider;
    }

    /// <summary>A card over everything under it on its canvas: a shade that takes the clicks, and an opaque panel.</summary>
    public static SceneObject Card(GameHost host, SceneObject parent, string name, Vector2 size)
    {
        var root = host.CreateObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var shade = root.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.6f);
        var panel = Panel(host, root, "Panel", size);
        panel.GetComponent<Image>()!.Color = new Color(0.05f, 0.045f, 0.05f, 1f);
        return panel;
    }
}
