using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

/// <summary>
/// The player's hand: every frame it looks at what lies under the centre of the view, close by, and
/// offers one action on the hand button — pick it up, open or close it, tap the keypad, or use the carried
/// item on it. It carries one item at a time; the drop button throws it back into the world.
/// </summary>
[ExecutionOrder(10)]
public sealed class PlayerHand : Component
{
    public const float Reach = 1.8f;
    public const float ThrowSpeed = 5f;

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
    public bool isHandFull;
    public ClipAnimation? animatorHead;
    public RaycastHit hit;

    // Made once, so that offering an action every frame makes no new delegates.
    private Action? pickUp, openClose, tapKeypad, usePuzzle;
    private Action? boundAction;
    private string? labelPrefix, labelSuffix, composedLabel;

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
        var head = SceneObject.ChildCount > 0 ? SceneObject[0] : null;
        animatorHead = head?.GetComponent<ClipAnimation>();
        audioSource = GetComponent<AudioSource>();
        pickedObject = null;
    }

    protected override void Update()
    {
        if (cam == null) return;
        var ray = cam.ViewportPointToRay(ScreenCentre);
        if (!Host.Physics.Raycast(ray, out hit, Reach))
        {
            Offer(null, "");
            return;
        }
        var aimed = hit.SceneObject;
        switch (aimed.Tag)
        {
            case InteractionTags.Pickable when !isHandFull:
                pickedObject = aimed;
                Offer(pickUp, Compose(Localization.Translate(PickKey), aimed.GetComponent<PickableObject>()?.itemName ?? ""));
                return;
            case InteractionTags.OpenItem:
                openObject = aimed;
                Offer(openClose, Localization.Translate(OpenCloseKey));
                return;
            case InteractionTags.KeypadButtonToPress:
                openObject = aimed;
                Offer(tapKeypad, Localization.Translate(TapCodeKey));
                return;
            case InteractionTags.Puzzle:
                openObject = aimed;
                var item = HandItem();
                var puzzle = aimed.GetComponent<PuzzleToSolve>();
                if (item != null && puzzle != null && !puzzle.isFixed && item.itemTypeID == puzzle.fixPuzzleObjectID)
                {
                    Offer(usePuzzle, Compose(Localization.Translate(UseKey), item.Name));
                    return;
                }
                break;
        }
        Offer(null, "");
    }

    // ---- the hand button's actions ----

    public void PickupObject()
    {
        if (!pickedObject.Exists()) return;
        var item = pickedObject!;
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

    public void DropObject()
    {
        if (!pickedObject.Exists()) return;
        var item = pickedObject!;
        item.SetParent(pickablePlaceholder);
        var body = item.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.Velocity = (cam != null ? cam.Transform.Forward : Transform.Forward) * ThrowSpeed;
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

    /// <summary>
    /// The item used on a fixture is only ever the one in the hand: an item merely looked at stays where it
    /// lies, and is never used up from across the room.
    /// </summary>
    private PickableObject? HandItem() => isHandFull && pickedObject.Exists() ? pickedObject!.GetComponent<PickableObject>() : null;

    /// <summary>Shows the button with its action and label, or hides it; changes only what differs from the last frame.</summary>
    private void Offer(Action? action, string label)
    {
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

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (int i = 0; i < obj.ChildCount; i++) SetLayer(obj[i], layer);
    }
}
