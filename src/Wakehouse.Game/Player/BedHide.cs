using System.Numerics;
using Wakehouse.Engine.Physics;
using Wakehouse.Engine.Rendering;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Enemies;

namespace Wakehouse.Game.Player;

/// <summary>
/// The hiding place under the bed. While the player's body stands beside the bed the hide button shows;
/// pressing it slides the head under the bed, freezes looking and walking, clears the listed controls
/// away and tells the enemies that the player hides. Pressing again brings everything back.
/// </summary>
public sealed class BedHide : Component
{
    public const string PlayerBodyName = "PlayerH";
    public const float SlideSeconds = 0.45f;

    // set with the scene
    public SceneObject? PlayerHead;
    public Button? ButtonHide;
    public CharacterMovementNavmesh? MabrelNavmesh;
    public CharacterMovementNavmesh? BoyNavmesh;
    public SceneObject[] uiItemsToHide = [];

    // set by the code
    public Vector3 originalHeadPosition;
    public Quaternion originalRotation;
    public bool hid;

    private ActionMap? keys;
    private Transform? eyes;
    private Quaternion originalEyes;
    private TimedSequence? slide;

    protected override void Awake() => keys = new ActionMap(Settings);

    protected override void Start() => ButtonHide?.OnClick.AddListener(HidePressed);

    protected override void Update()
    {
        // the desktop's keys for the hide button
        if (ButtonHide == null || keys == null) return;
        if (keys.WasPressed(PlayerAction.Hide, Input)) ButtonHide.Press();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.SceneObject;
        if (body.Name != PlayerBodyName) return;
        PlayerHead = body.ChildCount > 0 ? body[0] : null;
        ButtonHide?.SceneObject.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Name != PlayerBodyName) return;
        // While hidden the head and the button are the only way back out, whatever the volume reports.
        if (hid) return;
        ButtonHide?.SceneObject.SetActive(false);
        PlayerHead = null;
    }

    public void HidePressed()
    {
        if (PlayerHead == null) return;
        var head = PlayerHead.Transform;
        var body = PlayerHead.Parent;
        if (!hid)
        {
            originalHeadPosition = head.Position;
            originalRotation = head.Rotation;
            eyes = PlayerHead.GetComponentInChildren<Camera>()?.Transform;
            if (eyes != null) originalEyes = eyes.LocalRotation;
            var spot = SceneObject.ChildCount > 0 ? SceneObject[0].Transform : head;
            StopSequence(slide);
            slide = StartSequence(SlideUnder(head, spot.Position, spot.Rotation));
            hid = true;
            SetLook(body, false);
            SetCapsule(body, false);
            TellEnemies(true);
            SetControls(false);
            return;
        }

        StopSequence(slide);
        SetLook(body, true);
        SetCapsule(body, true);
        head.Position = originalHeadPosition;
        head.Rotation = originalRotation;
        if (eyes != null) eyes.LocalRotation = originalEyes;
        TellEnemies(false);
        SetControls(true);
        hid = false;
    }

    /// <summary>
    /// The head ducks under the frame over a moment and ends exactly at the hiding spot, looking level out
    /// at the room. The body is frozen meanwhile, so world poses stay true.
    /// </summary>
    private IEnumerator<Wait> SlideUnder(Transform head, Vector3 toPosition, Quaternion toRotation)
    {
        var fromPosition = head.Position;
        var fromRotation = head.Rotation;
        var eyesFrom = eyes?.LocalRotation ?? Quaternion.Identity;
        float elapsed = 0;
        while (elapsed < SlideSeconds)
        {
            float t = elapsed / SlideSeconds;
            t = t * t * (3 - 2 * t);
            head.Position = Vector3.Lerp(fromPosition, toPosition, t);
            head.Rotation = Quaternion.Slerp(fromRotation, toRotation, t);
            if (eyes != null) eyes.LocalRotation = Quaternion.Slerp(eyesFrom, Quaternion.Identity, t);
            yield return Wait.NextFrame;
            elapsed += Time.DeltaTime;
        }
        head.Position = toPosition;
        head.Rotation = toRotation;
        if (eyes != null) eyes.LocalRotation = Quaternion.Identity;
    }

    private static void SetLook(SceneObject? body, bool on)
    {
        var look = body?.GetComponent<FirstPersonLook>();
        if (look != null) look.Enabled = on;
    }

    private static void SetCapsule(SceneObject? body, bool on)
    {
        var capsule = body?.GetComponent<CharacterController>();
        if (capsule != null) capsule.Enabled = on;
    }

    private void TellEnemies(bool hide)
    {
        if (MabrelNavmesh != null && MabrelNavmesh.SceneObject.ActiveSelf) MabrelNavmesh.PlayerHides(hide);
        if (BoyNavmesh != null && BoyNavmesh.SceneObject.ActiveSelf) BoyNavmesh.PlayerHides(hide);
    }

    private void SetControls(bool on)
    {
        foreach (var item in uiItemsToHide) item?.SetActive(on);
    }
}
