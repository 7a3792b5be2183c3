using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The player's hand: the anchor before the eyes that a carried item hangs from, the hand on the
/// player's body wired to the hand and drop buttons, the keys that press those buttons, the label
/// that says what the hand button would do, and the bar that shows how hard a held throw will be.
/// </summary>
public static class HandBuilder
{
    public const string AnchorName = "PlayerHandAnchor";
    public const string ThrowBarName = "ThrowStrength";

    /// <summary>Low and to the right, and close enough that a carried item never reaches past a wall the player touches.</summary>
    public static readonly Vector3 AnchorPosition = new(0.14f, -0.11f, -0.28f);

    public static PlayerHand Build(GameHost host, PlayerBuilder.Player player, ControlsBuilder.Controls controls, HouseContents house)
    {
        var anchor = host.CreateObject(AnchorName, player.Camera.SceneObject);
        anchor.Transform.LocalPosition = AnchorPosition;

        player.Body.AddComponent<AudioSource>().Spatial = false;
        var hand = player.Body.AddComponent<PlayerHand>();
        hand.cam = player.Camera;
        hand.handButton = controls.Hand.SceneObject;
        hand.handButtonText = ActionLabel(host, controls.Hand);
        hand.dropButton = controls.Drop.SceneObject;
        hand.playerHand = anchor;
        hand.pickablePlaceholder = house.PickablePlaceholder;
        controls.Drop.OnClick.AddListener(hand.DropObject);
        controls.Hand.SceneObject.SetActive(false);

        Badge(host, controls.Hand, "E", "A");
        Badge(host, controls.Drop, "G", "B");
        var keys = controls.Canvas.AddComponent<HandButtonKeys>();
        keys.handButton = controls.Hand;
        keys.dropButton = controls.Drop;
        keys.throwCharge = ThrowBar(host, controls.Canvas, hand, controls.Drop);
        return hand;
    }

    /// <summary>
    /// The hand button's label, moved beside the button so that "Pick Electrical tape" has room, on a dark
    /// plate of its own width so that it reads over a lamp-lit floor as well as over a dark wall.
    /// </summary>
    private static Text ActionLabel(GameHost host, Button button)
    {
        var label = button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        label.TranslationKey = null;
        label.Content = "";
        label.Wrap = false;
        label.FontSize = 40;
        label.Alignment = TextAlignment.Center;

        // the plate is drawn first and the words over it, so the words live under the plate
        var plateObj = host.CreateObject("PromptPlate", button.SceneObject);
        plateObj.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(700, 64));
        var plate = plateObj.AddComponent<Image>();
        plate.Color = PromptPlate.PlateColor;
        plate.CornerRadius = 10f;
        plate.RaycastTarget = false;
        label.SceneObject.SetParent(plateObj, keepWorldPose: false);
        label.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 64));
        var fit = plateObj.AddComponent<PromptPlate>();
        fit.label = label;
        fit.plate = plate;
        return label;
    }

    /// <summary>A thin bar just under the crosshair that fills while a throw is wound up, warm to hot as it grows.</summary>
    private static ThrowCharge ThrowBar(GameHost host, SceneObject canvas, PlayerHand hand, Button drop)
    {
        const float width = 150f, height = 10f, border = 2f;
        var bar = host.CreateObject(ThrowBarName, canvas);
        bar.AddComponent<RectTransform>().Center(new Vector2(width + 2 * border, height + 2 * border), new Vector2(0, 46));
        var back = bar.AddComponent<Image>();
        back.Color = new Color(0.04f, 0.03f, 0.03f, 0.7f);
        back.Outline = new Color(0.85f, 0.8f, 0.7f, 0.6f);
        back.OutlineWidth = 1f;
        back.CornerRadius = 3f;
        back.RaycastTarget = false;
        var fillObj = host.CreateObject("Fill", bar);
        var fill = fillObj.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(border, 0), new Vector2(0, height));
        var colour = fillObj.AddComponent<Image>();
        colour.Color = new Color(0.92f, 0.62f, 0.3f, 0.95f);
        colour.CornerRadius = 2f;
        colour.RaycastTarget = false;
        bar.SetActive(false);

        var charge = canvas.AddComponent<ThrowCharge>();
        charge.hand = hand;
        charge.dropButton = drop;
        charge.bar = bar;
        charge.fill = fill;
        charge.fillWidth = width;
        return charge;
    }

    /// <summary>The key that presses a button, in a small disc on its upper left.</summary>
    private static void Badge(GameHost host, Button button, string keyboard, string gamepad)
    {
        var disc = host.CreateObject("KeyBadge", button.SceneObject);
        disc.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(10, 10), new Vector2(46, 46));
        var plate = disc.AddComponent<Image>();
        plate.Shape = ImageShape.Circle;
        plate.Color = new Color(0.85f, 0.8f, 0.7f, 0.85f);
        plate.RaycastTarget = false;
        var text = Widgets.Plain(host, disc, "Key", keyboard, 30, new Vector2(46, 46), Vector2.Zero, new Color(0.08f, 0.06f, 0.05f));
        var badge = disc.AddComponent<KeyBadge>();
        badge.label = text;
        badge.keyboard = keyboard;
        badge.gamepad = gamepad;
    }
}
