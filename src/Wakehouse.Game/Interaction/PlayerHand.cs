using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The player's hand: every frame it looks at what lies under the centre of the view, close by, and
/// offers one action on the hand button — pick it up, open or close it, tap the keypad, or use the carried
/// item on it. It carries one item at a time; the drop button throws it back into the world. What it offers
/// glows, and a small item is found when the crosshair is near it, not only when it is dead on it.
/// </summary>
[ExecutionOrder(10)]
public sealed class PlayerHand : Component
{
    /// <summary>How far the hand reaches, from the eye.</summary>
    public const float Reach = 1.8f;

    /// <summary>The speed of a drop, and of the weakest throw.</summary>
    public const float ThrowSpeed = 5f;

    /// <summary>The speed of a throw held to full strength: across a room, or a lob into the basket from its far side.</summary>
    public const float FullThrowSpeed = 10f;

    /// <summary>How far away a throw still finds the spot the crosshair is on, to drop the item onto it.</summary>
    public const float ThrowSightRange = 12f;

    /// <summary>How far above the straight line to the spot an aimed throw sets off (radians), and at most how steeply.</summary>
    public const float LobLift = 0.2f;

    public const float MaxLobAngle = 1.05f;

    /// <summary>How far in front of the eye, on the view's centre line, an item leaves the hand.</summary>
    public const float ReleaseDistance = 0.35f;

    /// <summary>An item no bigger than this across is small: the hand finds it when the crosshair is only near it.</summary>
    public const float SmallItemSize = 0.5f;

    /// <summary>A small item is picked as if it were a ball this big around its centre...</summary>
    public const float SmallItemPickRadius = 0.12f;

    /// <summary>...and the crosshair may miss that ball by this much more of the view.</summary>
    public const float AimConeDegrees = 3f;

    /// <summary>What the player carries is drawn on this layer, over the world, so it never sinks into a wall.</summary>
    public const int CarriedLayer = 9;

    public const int WorldLayer = 0;

    public const string PickKey = "InGameUI/pick";
    public const string OpenCloseKey = "InGameUI/openclose";
    public const string TapCodeKey = "InGameUI/tapcode";
    public const string UseKey = "InGameUI/use";

    /// <summary>How a thrown item turns as it leaves the hand: the raw components (15, 45, 25, 0), normalised.</summary>
    public static readonly Quaternion DropRotation = Quaternion.Normalize(new Quaternion(15f, 45f, 25f, 0f));

    private static readonly Vector2 ScreenCentre = new(0.5f, 0.5f);
    private static readonly float AimConeTan = MathF.Tan(AimConeDegrees * MathF.PI / 180f);

    // set with the scene
    public Camera? cam;
    public SceneObject? handButton;
    public Text? handButtonText;
    public SceneObject? dropButton;
    public SceneObject? playerHand;
    public SceneObject? pickablePlaceholder;

    // set by the code
    public SceneObject? pickedObject;
    public SceneObject? openObject;
    public AudioSource? audioSource;
    public SoundClip? audioClip;
    public SoundClip? throwClip;
    public bool isHandFull;
    public ClipAnimation? animatorHead;
    public RaycastHit hit;

    // Made once, so that offering an action every frame makes no new delegates.
    private Action? pickUp, openClose, tapKeypad, usePuzzle;
    private Action? boundAction;
    private string? labelPrefix, labelSuffix, composedLabel;
    private readonly AimHighlight highlight = new();
    private readonly List<Collider> nearby = new();

    protected override void Awake()
    {
        pickUp = PickupObject;
        openClose = OpenCloseItem;
        tapKeypad = KeypadObject;
        usePuzzle = SolvePuzzle;
    }

    protected override void Start()
    {
        audioClip = Resources.Load<SoundClip>(GameSounds.PickObject);
        throwClip = Resources.Load<SoundClip>(GameSounds.Throw);
        var head = SceneObject.ChildCount > 0 ? SceneObject[0] : null;
        animatorHead = head?.GetComponent<ClipAnimation>();
        audioSource = GetComponent<AudioSource>();
        pickedObject = null;
    }

    protected override void Update()
    {
        if (cam == null) return;
        var eye = cam.Transform.Position;
        var look = cam.ViewportPointToRay(ScreenCentre).Direction;
        if (Host.Physics.Raycast(eye, look, out hit, Reach) && OfferFor(hit.SceneObject)) return;
        if (!isHandFull && SmallItemNearCrosshair(eye, look) is { } near)
        {
            OfferPickUp(near);
            return;
        }
        Offer(null, "", null);
    }

    protected override void OnDisable() => highlight.Show(null);

    // ---- the hand button's actions ----

    public void PickupObject()
    {
        if (!pickedObject.Exists()) return;
        var item = pickedObject!;
        highlight.Show(null);
        var body = item.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var collider = item.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        item.SetParent(playerHand);
        var pickable = item.GetComponent<PickableObject>();
        if (pickable != null) item.Transform.SetLocalPose(pickable.pickedPosition, pickable.pickedRotation);
        SetLayer(item, CarriedLayer);
        pickable?.HideShowParticle();
        audioSource?.PlayOneShot(audioClip);
        dropButton?.SetActive(true);
        isHandFull = true;
        GameAnalytics.LogEvent(Host, AnalyticsEvents.PickupObject, item.Name);
    }

    /// <summary>Lets the item go in front of the eyes, tossed gently along the view.</summary>
    public void DropObject() => Release(ThrowSpeed);

    /// <summary>
    /// Throws the item where the crosshair points, from weakest (0) to full strength (1): onto the spot the
    /// crosshair is on when the throw is strong enough to get there, else as far toward it as it goes; at
    /// nothing within sight, straight along the view.
    /// </summary>
    public void ThrowObject(float strength)
    {
        if (!pickedObject.Exists()) return;
        Release(ThrowSpeed + (FullThrowSpeed - ThrowSpeed) * Math.Clamp(strength, 0f, 1f), aimed: true);
        audioSource?.PlayOneShot(throwClip);
    }

    public void OpenCloseItem()
    {
        if (!openObject.Exists()) return;
        openObject!.GetComponent<OpenObject>()?.ChangeState();
    }

    public void KeypadObject()
    {
        if (!openObject.Exists()) return;
        openObject!.GetComponentInParent<CodeLock>()?.PressButton();
    }

    public void SolvePuzzle()
    {
        if (!openObject.Exists()) return;
        var item = HandItem();
        if (item == null) return;
        openObject!.GetComponent<PuzzleToSolve>()?.SolvePuzzle(item.itemTypeID);
        if (!item.consumable) return;
        item.SceneObject.SetActive(false);
        pickedObject = null;
        dropButton?.SetActive(false);
        isHandFull = false;
    }

    public void PlayAnimation(AnimationsTypes type) => animatorHead?.Play(type switch
    {
        AnimationsTypes.WakeUp => nameof(AnimationsTypes.WakeUp),
        AnimationsTypes.Death => nameof(AnimationsTypes.Death),
        _ => type.ToString(),
    });

    // ---- helpers ----

    /// <summary>Offers what the tag of the aimed object asks for; false when it offers nothing.</summary>
    private bool OfferFor(SceneObject aimed)
    {
        switch (aimed.Tag)
        {
            case InteractionTags.Pickable when !isHandFull:
                OfferPickUp(aimed);
                return true;
            case InteractionTags.OpenItem:
                openObject = aimed;
                Offer(openClose, Localization.Translate(OpenCloseKey), aimed);
                return true;
            case InteractionTags.KeypadButtonToPress:
                openObject = aimed;
                Offer(tapKeypad, Localization.Translate(TapCodeKey), aimed);
                return true;
            case InteractionTags.Puzzle:
                openObject = aimed;
                var item = HandItem();
                var puzzle = aimed.GetComponent<PuzzleToSolve>();
                if (item == null || puzzle == null || puzzle.isFixed || item.itemTypeID != puzzle.fixPuzzleObjectID) return false;
                Offer(usePuzzle, Compose(Localization.Translate(UseKey), item.Name), aimed);
                return true;
        }
        return false;
    }

    private void OfferPickUp(SceneObject item)
    {
        pickedObject = item;
        Offer(pickUp, Compose(Localization.Translate(PickKey), item.GetComponent<PickableObject>()?.itemName ?? ""), item);
    }

    /// <summary>
    /// The small item within reach that the crosshair is nearest, counting each as a ball a little bigger than
    /// itself; only one the eye sees, so nothing is picked through a wall or a drawer's front.
    /// </summary>
    private SceneObject? SmallItemNearCrosshair(Vector3 eye, Vector3 look)
    {
        Host.Physics.OverlapSphere(eye, Reach + SmallItemPickRadius, nearby, PhysicsWorld.DefaultRaycastLayers, includeTriggers: false);
        SceneObject? best = null;
        float bestMiss = float.MaxValue;
        for (int i = 0; i < nearby.Count; i++)
        {
            var collider = nearby[i];
            var item = collider.AttachedRigidBody?.SceneObject ?? collider.SceneObject;
            if (item.Tag != InteractionTags.Pickable) continue;
            var bounds = collider.WorldBounds;
            float size = bounds.Size.Length();
            if (size > SmallItemSize) continue;
            var centre = bounds.Center;
            var toItem = centre - eye;
            float along = Vector3.Dot(toItem, look);
            float distance = toItem.Length();
            float radius = MathF.Max(size * 0.5f, SmallItemPickRadius);
            if (along <= 0 || distance - radius > Reach) continue;
            float miss = (toItem - look * along).Length() - radius - along * AimConeTan;
            if (miss > 0 || miss >= bestMiss) continue;
            if (!Host.Physics.Raycast(eye, toItem / distance, out var sight, distance + radius) || sight.SceneObject != item) continue;
            best = item;
            bestMiss = miss;
        }
        nearby.Clear();
        return best;
    }

    /// <summary>
    /// Lets go of the carried item on the view's centre line just before the eyes (closer where a wall is
    /// closer), moving along the view at the given speed.
    /// </summary>
    private void Release(float speed, bool aimed = false)
    {
        if (!pickedObject.Exists()) return;
        var item = pickedObject!;
        var look = cam != null ? cam.Transform.Forward : Transform.Forward;
        var eye = cam != null ? cam.Transform.Position : Transform.Position;
        float ahead = ReleaseDistance;
        if (Host.Physics.Raycast(eye, look, out var wall, ReleaseDistance + 0.15f)) ahead = MathF.Max(wall.Distance - 0.15f, 0f);
        var from = eye + look * ahead;
        var velocity = look * speed;
        // aimed a hand's breadth off the spot, so the item's middle, not its underside, comes down on it
        if (aimed && Host.Physics.Raycast(eye, look, out var spot, ThrowSightRange)) velocity = Lob(from, spot.Point + spot.Normal * 0.08f, speed, look);
        item.SetParent(pickablePlaceholder);
        item.Transform.Position = from;
        var body = item.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = velocity;
        }
        var collider = item.GetComponent<Collider>();
        if (collider != null) collider.Enabled = true;
        item.Transform.Rotation = DropRotation;
        SetLayer(item, WorldLayer);
        item.GetComponent<PickableObject>()?.HideShowParticle();
        pickedObject = null;
        dropButton?.SetActive(false);
        isHandFull = false;
    }

    /// <summary>
    /// The item used on a fixture is only ever the one in the hand: an item merely looked at stays where it
    /// lies, and is never used up from across the room.
    /// </summary>
    private PickableObject? HandItem() => isHandFull && pickedObject.Exists() ? pickedObject!.GetComponent<PickableObject>() : null;

    /// <summary>Shows the button with its action and label, or hides it, and lights what it acts on; changes only what differs from the last frame.</summary>
    private void Offer(Action? action, string label, SceneObject? target)
    {
        highlight.Show(action != null ? target : null);
        if (handButtonText != null) handButtonText.Content = label;
        if (action == null)
        {
            if (handButton != null && handButton.ActiveSelf) handButton.SetActive(false);
            return;
        }
        if (handButton == null) return;
        if (action != boundAction)
        {
            var click = handButton.GetComponent<Button>()?.OnClick;
            if (click != null)
            {
                click.RemoveAllListeners();
                click.AddListener(action);
            }
            boundAction = action;
        }
        if (!handButton.ActiveSelf) handButton.SetActive(true);
    }

    /// <summary>"Pick" and a name, made anew only when either of them changes.</summary>
    private string Compose(string prefix, string suffix)
    {
        if (!ReferenceEquals(prefix, labelPrefix) || !ReferenceEquals(suffix, labelSuffix) || composedLabel == null)
        {
            labelPrefix = prefix;
            labelSuffix = suffix;
            composedLabel = prefix + " " + suffix;
        }
        return composedLabel;
    }

    /// <summary>
    /// The flight from <paramref name="from"/> that comes down on <paramref name="target"/>: a gentle arc a little
    /// above the line to it, so the item drops onto the spot rather than smashing into it, if the throw has the
    /// speed for that; else the flattest flight at this speed that gets there; out of its range, the one that
    /// goes farthest toward it.
    /// </summary>
    private Vector3 Lob(Vector3 from, Vector3 target, float speed, Vector3 look)
    {
        float g = -Host.Physics.Gravity.Y;
        var flat = new Vector3(target.X - from.X, 0, target.Z - from.Z);
        float x = flat.Length();
        if (g <= 0 || x < 0.05f) return look * speed;
        flat /= x;
        float y = target.Y - from.Y;
        float arc = MathF.Min(MathF.Atan2(y, x) + LobLift, MaxLobAngle);
        float tan = MathF.Tan(arc), cos = MathF.Cos(arc);
        float rise = x * tan - y;
        if (rise > 0)
        {
            float needed = MathF.Sqrt(g * x * x / (2 * cos * cos * rise));
            if (needed <= speed) return (flat * cos + Vector3.UnitY * MathF.Sin(arc)) * needed;
        }
        float v2 = speed * speed;
        float room = v2 * v2 - g * (g * x * x + 2 * y * v2);
        tan = room >= 0 ? (v2 - MathF.Sqrt(room)) / (g * x) : v2 / (g * x);
        cos = 1f / MathF.Sqrt(1 + tan * tan);
        return (flat * cos + Vector3.UnitY * (tan * cos)) * speed;
    }

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (int i = 0; i < obj.ChildCount; i++) SetLayer(obj[i], layer);
    }
}
