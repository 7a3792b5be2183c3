/*
 * Sets up a whole scene from one call to Build: the ambient light and fog first, then the shell,
 * furniture, lamp and moonlight under one Room object, and last the camera and the title canvas,
 * which stand outside it. The solid shapes all go through Mesh, mostly by way of Box. The shell
 * follows the room's measures, but most furniture is placed by plain numbers, so a changed measure
 * does not carry it along. Once built, the one thing given a response here is the Play button,
 * whose listener changes the caption and the button's own label.
 */
using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Bot.Showcase;

/// <summary>
/// A small bedroom lit by one table lamp and the moon, with the title and a Play button: the room the
/// window opens on until the house is built.
/// </summary>
public static class PlaceholderRoom
{
    public const string PlayPressedMessage = "Play pressed";
    public const string LockedCaption = "The door is locked. Something is breathing behind it.";

    /// <summary>
    /// Inside measures: x runs from -3 to 3 and y from 0 to 2.8. The walls' thickness is laid
    /// outside these, so it takes nothing from the room.
    /// </summary>
    private const float Width = 6f, Depth = 5.5f, Height = 2.8f, Wall = 0.2f;
    /// <summary>
    /// The inner faces of the back and front walls, at -3.5 and -3.5 + 5.5 = 2. The room is not
    /// centred on z = 0; its mid-depth is -0.75.
    /// </summary>
    private const float Back = -3.5f, Front = Back + Depth;

    public static void Build(GameHost host)
    {
        // These are set on the host's rendering and not on the room, so they hold for the whole
        // picture.
        var world = host.Rendering;
        world.Ambient = new Color(0.05f, 0.05f, 0.07f);
        world.FogColor = new Color(0.015f, 0.015f, 0.025f);
        world.FogDensity = 0.09f;

        // Left unmoved and unscaled on purpose of the code below, which hands room coordinates to
        // LookAt as if they were the world's. Move the room and the scrawl and the moon would aim
        // wrong.
        var room = host.CreateObject("Room");
        BuildShell(host, room);
        BuildFurniture(host, room);
        // The x and z are the table's own from BuildFurniture and the height is just above its
        // top, at 0.77. The lamp is no child of the table, so moving one means moving the other.
        BuildLamp(host, room, new Vector3(-1.9f, 0.78f, -2.7f));
        BuildMoonlight(host, room);
        BuildCamera(host);
        BuildTitle(host);
    }

    private static void BuildShell(GameHost host, SceneObject room)
    {
        var wallpaper = Textured("Wallpaper", new Color(0.36f, 0.38f, 0.3f), TexturePattern.Wallpaper,
            new Color(0.95f, 0.95f, 0.9f), new Color(0.62f, 0.6f, 0.5f), 1.2f);
        var floor = Textured("Floorboards", new Color(0.42f, 0.3f, 0.2f), TexturePattern.Floorboards,
            new Color(0.85f, 0.8f, 0.75f), new Color(0.5f, 0.42f, 0.36f), 0.5f);
        var ceiling = Textured("Ceiling", new Color(0.42f, 0.4f, 0.37f), TexturePattern.Plaster,
            new Color(0.9f, 0.9f, 0.88f), new Color(0.6f, 0.58f, 0.5f), 0.5f);
        var skirting = new Material("Skirting", new Color(0.16f, 0.11f, 0.08f));

        float cz = (Back + Front) / 2;
        // Floor and ceiling reach a wall's thickness past the room on each side, 6.4 by 5.9, so
        // they run under and over the walls and leave no gap at the edges. The floor's centre lies
        // half its thickness down, which puts its upper face at y = 0.
        Box(host, room, "Floor", new(0, -Wall / 2, cz), new(Width + 2 * Wall, Wall, Depth + 2 * Wall), floor);
        Box(host, room, "Ceiling", new(0, Height + Wall / 2, cz), new(Width + 2 * Wall, Wall, Depth + 2 * Wall), ceiling);
        Box(host, room, "BackWall", new(0, Height / 2, Back - Wall / 2), new(Width, Height, Wall), wallpaper);
        Box(host, room, "FrontWall", new(0, Height / 2, Front + Wall / 2), new(Width, Height, Wall), wallpaper);
        Box(host, room, "LeftWall", new(-Width / 2 - Wall / 2, Height / 2, cz), new(Wall, Height, Depth), wallpaper);
        Box(host, room, "RightWall", new(Width / 2 + Wall / 2, Height / 2, cz), new(Wall, Height, Depth), wallpaper);
        // Each strip is 0.04 deep with its centre 0.02 off the wall, so its back just meets the
        // wall. The front wall gets none, being behind the camera.
        Box(host, room, "SkirtingBack", new(0, 0.06f, Back + 0.02f), new(Width, 0.12f, 0.04f), skirting);
        Box(host, room, "SkirtingLeft", new(-Width / 2 + 0.02f, 0.06f, cz), new(0.04f, 0.12f, Depth), skirting);
        Box(host, room, "SkirtingRight", new(Width / 2 - 0.02f, 0.06f, cz), new(0.04f, 0.12f, Depth), skirting);

        // The way out, shut: a dark door in the back wall.
        var door = Textured("Door", new Color(0.3f, 0.2f, 0.14f), TexturePattern.Wood,
            new Color(0.8f, 0.7f, 0.6f), new Color(0.45f, 0.35f, 0.28f), 1.5f);
        var frame = new Material("DoorFrame", new Color(0.2f, 0.14f, 0.1f));
        var brass = new Material("Brass", new Color(0.55f, 0.45f, 0.2f));
        // The frame is one solid slab and not a ring: its face is at 0.06 from the wall, and the
        // door's face at 0.095, so the door stands out before it. Push the door back by more than
        // 0.035 and the slab hides it.
        Box(host, room, "DoorFrame", new(0.9f, 1.06f, Back + 0.03f), new(1.1f, 2.12f, 0.06f), frame);
        // The door will swing one day, so it is not merged with the walls.
        Mesh(host, room, "Door", PrimitiveMesh.Box, new(0.9f, 1.02f, Back + 0.07f), new(0.9f, 2.0f, 0.05f), door, false);
        // The handle's centre is 0.12 from the wall and its radius 0.035, so it sinks 0.01 into
        // the door's face and does not seem to float.
        Mesh(host, room, "DoorHandle", PrimitiveMesh.Sphere, new(1.22f, 1.0f, Back + 0.12f), new(0.07f, 0.07f, 0.07f), brass, true);
    }

    private static void BuildFurniture(GameHost host, SceneObject room)
    {
        var wood = Textured("TableWood", new Color(0.34f, 0.22f, 0.13f), TexturePattern.Wood,
            new Color(0.9f, 0.8f, 0.7f), new Color(0.5f, 0.38f, 0.3f), 2f);
        var darkWood = new Material("BedFrame", new Color(0.18f, 0.12f, 0.09f));
        var sheet = Textured("Sheet", new Color(0.6f, 0.58f, 0.55f), TexturePattern.Fabric,
            new Color(0.95f, 0.95f, 0.95f), new Color(0.75f, 0.72f, 0.7f), 3f);
        var blanket = Textured("Blanket", new Color(0.35f, 0.12f, 0.1f), TexturePattern.Fabric,
            new Color(0.9f, 0.85f, 0.85f), new Color(0.6f, 0.5f, 0.5f), 3f);

        // A bedside table by the back wall, the lamp stands on it.
        var table = host.CreateObject("Table", room);
        table.Transform.LocalPosition = new Vector3(-1.9f, 0, -2.7f);
        Box(host, table, "Top", new(0, 0.74f, 0), new(0.9f, 0.06f, 0.6f), wood);
        // The low bit of i picks the side and its half the end: 0 is left back, 1 right back, 2
        // left front, 3 right front. Each leg rises from 0 to 0.71, the underside of the top.
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -0.38f : 0.38f, z = i < 2 ? -0.24f : 0.24f;
            Box(host, table, "Leg" + i, new(x, 0.355f, z), new(0.06f, 0.71f, 0.06f), wood);
        }
        Box(host, table, "Drawer", new(0, 0.62f, 0.29f), new(0.7f, 0.16f, 0.03f), darkWood);

        // The bed against the right wall, the pillow end towards the back.
        var bed = host.CreateObject("Bed", room);
        bed.Transform.LocalPosition = new Vector3(1.95f, 0, -0.9f);
        // The layers overlap by 0.01 so no two faces lie in the same plane: the frame ends at 0.37
        // and the mattress starts at 0.36, then the mattress ends at 0.56 and the blanket and
        // pillow start at 0.55. Change one height and the ones above must follow.
        Box(host, bed, "Frame", new(0, 0.22f, 0), new(1.3f, 0.3f, 2.2f), darkWood);
        Box(host, bed, "Headboard", new(0, 0.6f, -1.12f), new(1.4f, 1.2f, 0.08f), darkWood);
        Box(host, bed, "Footboard", new(0, 0.4f, 1.12f), new(1.4f, 0.8f, 0.08f), darkWood);
        Box(host, bed, "Mattress", new(0, 0.46f, 0), new(1.22f, 0.2f, 2.1f), sheet);
        Box(host, bed, "Blanket", new(0, 0.58f, 0.3f), new(1.26f, 0.06f, 1.4f), blanket);
        Box(host, bed, "Pillow", new(0, 0.62f, -0.8f), new(0.8f, 0.14f, 0.36f), sheet);

        // A second, stripped bed frame in the dark corner: someone else slept here once.
        var cot = host.CreateObject("Cot", room);
        cot.Transform.LocalPosition = new Vector3(-2.2f, 0, 0.6f);
        Box(host, cot, "Frame", new(0, 0.2f, 0), new(1.0f, 0.25f, 1.9f), darkWood);
        Box(host, cot, "Mattress", new(0, 0.37f, 0), new(0.92f, 0.12f, 1.8f), sheet);

        // Daubed on the wallpaper beside the door, by someone who did not get out.
        var scrawl = host.CreateObject("Scrawl", room);
        // Held 0.005 off the wallpaper, since text in the wall's own plane would flicker against
        // it.
        scrawl.Transform.LocalPosition = new Vector3(2.25f, 1.62f, Back + 0.005f);
        // Turns the scrawl's forward out of the back wall, along +z into the room.
        scrawl.Transform.LookAt(scrawl.Transform.LocalPosition + Vector3.UnitZ);
        var words = scrawl.AddComponent<WorldText>();
        words.Text = "DON'T SLEEP";
        words.LineHeight = 0.42f;
        words.MaxWidth = 1.7f;
        words.Color = new Color(0.75f, 0.07f, 0.05f);

        var rug = Textured("Rug", new Color(0.3f, 0.1f, 0.1f), TexturePattern.Fabric,
            new Color(0.9f, 0.8f, 0.7f), new Color(0.5f, 0.35f, 0.3f), 4f);
        // The rug is a flat plane, so its y scale of 1 gives no thickness; the 0.005 keeps it from
        // lying in the floor's plane.
        Mesh(host, room, "Rug", PrimitiveMesh.Plane, new(0, 0.005f, -0.6f), new(1.8f, 1, 2.4f), rug, true);
    }

    private static void BuildLamp(GameHost host, SceneObject room, Vector3 tableTop)
    {
        var lamp = host.CreateObject("Lamp", room);
        lamp.Transform.LocalPosition = tableTop;
        var metal = Textured("LampMetal", new Color(0.3f, 0.28f, 0.25f), TexturePattern.Metal,
            new Color(1f, 1f, 1f), new Color(0.6f, 0.55f, 0.5f), 4f);
        // Shade and bulb only look lit: their emission is a colour on the surface, while the light
        // on the room comes from LampLight below. Dimming the lamp means changing both. The
        // emission colour and its keyword are set as a pair.
        var shade = new Material("LampShade", new Color(0.75f, 0.6f, 0.4f)) { EmissionColor = new Color(0.45f, 0.3f, 0.12f) };
        shade.EnableKeyword(Material.EmissionKeyword);
        var bulb = new Material("Bulb", new Color(1f, 0.9f, 0.7f)) { EmissionColor = new Color(1f, 0.85f, 0.55f) };
        bulb.EnableKeyword(Material.EmissionKeyword);

        Mesh(host, lamp, "Base", PrimitiveMesh.Cylinder, new(0, 0.02f, 0), new(0.22f, 0.04f, 0.22f), metal, true);
        Mesh(host, lamp, "Stem", PrimitiveMesh.Cylinder, new(0, 0.2f, 0), new(0.03f, 0.36f, 0.03f), metal, true);
        Mesh(host, lamp, "Bulb", PrimitiveMesh.Sphere, new(0, 0.42f, 0), new(0.09f, 0.11f, 0.09f), bulb, true);
        Mesh(host, lamp, "Shade", PrimitiveMesh.Cone, new(0, 0.5f, 0), new(0.4f, 0.26f, 0.4f), shade, true);

        var glow = host.CreateObject("LampLight", lamp);
        // Close to the bulb's centre at 0.42, and 0.05 towards the room. The position is the
        // lamp's local one, so the light goes where the lamp goes.
        glow.Transform.LocalPosition = new Vector3(0, 0.4f, 0.05f);
        var light = glow.AddComponent<Light>();
        light.Color = new Color(1f, 0.68f, 0.38f);
        light.Intensity = 1.9f;
        light.Range = 7.5f;
    }

    private static void BuildMoonlight(GameHost host, SceneObject room)
    {
        // A tall window in the left wall: the moon is the only other light in the house.
        var pane = new Material("Moonlit glass", new Color(0.1f, 0.13f, 0.2f)) { EmissionColor = new Color(0.16f, 0.22f, 0.34f) };
        pane.EnableKeyword(Material.EmissionKeyword);
        var frame = new Material("WindowFrame", new Color(0.12f, 0.1f, 0.09f));
        var window = host.CreateObject("Window", room);
        // No hole is cut in the wall: the pane is 0.02 thick with its centre 0.01 inside, so it
        // lies flat on the wallpaper, and the frame parts stand out further into the room.
        window.Transform.LocalPosition = new Vector3(-Width / 2 + 0.01f, 1.5f, -0.9f);
        Box(host, window, "Pane", Vector3.Zero, new(0.02f, 1.2f, 0.9f), pane);
        Box(host, window, "FrameTop", new(0.02f, 0.62f, 0), new(0.05f, 0.06f, 1.0f), frame);
        Box(host, window, "FrameBottom", new(0.04f, -0.62f, 0), new(0.1f, 0.06f, 1.04f), frame);
        Box(host, window, "FrameLeft", new(0.02f, 0, -0.47f), new(0.05f, 1.3f, 0.06f), frame);
        Box(host, window, "FrameRight", new(0.02f, 0, 0.47f), new(0.05f, 1.3f, 0.06f), frame);
        Box(host, window, "Mullion", new(0.02f, 0, 0), new(0.04f, 1.2f, 0.04f), frame);
        Box(host, window, "Transom", new(0.02f, 0.1f, 0), new(0.04f, 0.04f, 0.9f), frame);

        var moon = host.CreateObject("Moonlight", room);
        // The spot hangs 0.6 inside the room, before the pane, because the wall behind the glass
        // is solid. It points down at the floor near the middle, so the beam seems to fall from
        // the window; move the window and this has to move too.
        moon.Transform.LocalPosition = new Vector3(-Width / 2 + 0.6f, 1.8f, -0.9f);
        moon.Transform.LookAt(new Vector3(0.8f, 0f, -0.6f));
        var light = moon.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(0.45f, 0.55f, 0.85f);
        light.Intensity = 2.2f;
        light.Range = 7f;
        light.SpotAngle = 80f;

        // A weak bluish light with nothing visible to give it, high on the bed's side of the room,
        // across from the lamp and the window.
        var fill = host.CreateObject("NightFill", room);
        fill.Transform.LocalPosition = new Vector3(1.6f, 2.3f, -1.7f);
        var cool = fill.AddComponent<Light>();
        cool.Color = new Color(0.35f, 0.42f, 0.65f);
        cool.Intensity = 0.45f;
        cool.Range = 6f;
    }

    private static void BuildCamera(GameHost host)
    {
        var eye = host.CreateObject("Main Camera");
        // Half a unit before the front wall, at z = 1.5, looking the length of the room at the
        // back wall. The aim drops 0.57 over 5, about 6.5 degrees, which brings in the furniture
        // and the floor.
        eye.Transform.LocalPosition = new Vector3(0.1f, 1.62f, Front - 0.5f);
        eye.Transform.LookAt(new Vector3(-0.2f, 1.05f, Back));
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.Background = new Color(0.01f, 0.01f, 0.015f);
    }

    private static void BuildTitle(GameHost host)
    {
        var canvasObject = host.CreateObject("TitleCanvas");
        canvasObject.AddComponent<Canvas>();
        // Stretched over the canvas, so that the anchors of the children below are measured from
        // the screen's edges.
        canvasObject.AddComponent<RectTransform>().Stretch();

        var title = Label(host, canvasObject, "Title", "Wakehouse", 150, new Color(0.86f, 0.82f, 0.74f));
        // Offsets grow downwards from an anchor at the top edge. The title starts at 120 and is
        // 190 high, so it ends at 310, right where the subtitle starts.
        title.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0f), new(0, 120), new(1400, 190));
        var subtitle = Label(host, canvasObject, "Subtitle", "Three days. One way out.", 44, new Color(0.62f, 0.2f, 0.18f));
        subtitle.RectTransform!.Place(new(0.5f, 0f), new(0.5f, 0f), new(0, 310), new(1400, 60));

        var play = host.CreateObject("PlayButton", canvasObject);
        // Anchored to the bottom edge, so the offset is negative: the button covers 230 to 340
        // above it and the caption further down covers 70 to 130, which leaves 100 between them.
        play.AddComponent<RectTransform>().Place(new(0.5f, 1f), new(0.5f, 1f), new(0, -230), new(420, 110));
        var plate = play.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.Color = new Color(0.3f, 0.05f, 0.05f, 0.9f);
        plate.Outline = new Color(0.75f, 0.55f, 0.45f, 0.8f);
        var button = play.AddComponent<Button>();
        button.TargetGraphic = plate;
        // The tints go above 1 because the plate is so dark; as a factor on its red of 0.3, 2.4
        // gives 0.72 when highlighted and 1.6 gives 0.48 when pressed.
        button.HighlightedTint = new Color(2.4f, 2.1f, 2.1f);
        button.PressedTint = new Color(1.6f, 1.2f, 1.2f);
        var label = Label(host, play, "Label", "Play", 60, new Color(0.95f, 0.9f, 0.85f));
        label.RectTransform!.Stretch();

        // Stands until the first press. The font needs the accented letters, the ß and the
        // inverted question mark to show it whole.
        var caption = Label(host, canvasObject, "Caption", "¿Dónde estás, niño?  ·  Réveille-toi.  ·  Schließ die Tür.", 34,
            new Color(0.55f, 0.55f, 0.6f, 0.85f));
        caption.RectTransform!.Place(new(0.5f, 1f), new(0.5f, 1f), new(0, -70), new(1600, 60));

        // Nothing is loaded or started here. A second press writes the log line again and sets the
        // same texts, so pressing repeatedly changes nothing more on screen.
        button.OnClick.AddListener(() =>
        {
            host.Log.Info(PlayPressedMessage);
            caption.Content = LockedCaption;
            caption.Color = new Color(0.85f, 0.3f, 0.25f);
            label.Content = "Again";
        });
    }

    /// <summary>
    /// Adds the RectTransform but gives it no place: the caller has to call Place or Stretch on the
    /// label it gets back.
    /// </summary>
    private static Text Label(GameHost host, SceneObject parent, string name, string content, float size, Color color)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        return text;
    }

    /// <summary>
    /// Makes a new material and a new texture at each call, so surfaces meant to share one, like
    /// the four walls, must be handed the same result. The first colour is the material's own; the
    /// other two belong to the pattern.
    /// </summary>
    private static Material Textured(string name, Color color, TexturePattern pattern, Color primary, Color secondary, float scale) =>
        new(name, color)
        {
            MainTexture = new Texture(name, pattern, primary, secondary),
            TextureScale = scale,
        };

    /// <summary>
    /// A box that is always static; a part that has to move goes through Mesh with false, as the
    /// door does.
    /// </summary>
    private static void Box(GameHost host, SceneObject parent, string name, Vector3 position, Vector3 size, Material material) =>
        Mesh(host, parent, name, PrimitiveMesh.Box, position, size, material, true);

    /// <summary>
    /// Position and size are relative to the parent. Size is used as the scale, so it reads as true
    /// measures only for a mesh one unit across under a parent left unscaled, as the groups here
    /// are.
    /// </summary>
    private static void Mesh(GameHost host, SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 size,
        Material material, bool isStatic)
    {
        var obj = host.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.IsStatic = isStatic;
    }
}
