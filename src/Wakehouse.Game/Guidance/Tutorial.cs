using System.Numerics;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Guidance;

/// <summary>
/// The guided first run at the Ghost level: five panels one after another, moved on by the panels' own
/// controls, by checkpoint volumes in the house, and by the red key in the hand.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>Where the red key goes, relative to its parent (the items' container): onto the hallway table.</summary>
    public static readonly Vector3 RedKeyPosition = new(-18.65f, -4.466f, 7.876f);

    // set with the scene
    public FirstPersonController? fp;
    public SceneObject? redKey;
    public SceneObject? timer;
    public SceneObject? TutorialMapItems;
    public SceneObject? TutorialCheckpointA;
    public SceneObject? TutorialCheckpointB;
    public SceneObject? TutorialCheckpointC;
    public SceneObject? ArrowSafe;
    public SceneObject? Step1;
    public SceneObject? Step2;
    public SceneObject? Step3;
    public SceneObject? Step4;
    public SceneObject? Step5;
    public PlayerHand? ph;

    private int steps = 1;

    public int Steps => steps;

    protected override void Start()
    {
        Step1?.SetActive(true);
        TutorialMapItems?.SetActive(true);
        if (fp != null) fp.InputEnabled = false;
        timer?.SetActive(false);
        FreeCursor(true);
    }

    protected override void Update()
    {
        if (steps == 4 && ph is { isHandFull: true, pickedObject: { } carried } && carried.Name.Contains("Red", StringComparison.Ordinal)) Next();
    }

    public void Next()
    {
        int old = steps;
        steps = old + 1;
        switch (old)
        {
            case 1:
                Step1?.SetActive(false);
                if (fp != null) fp.InputEnabled = true;
                FreeCursor(false);
                TutorialCheckpointA?.SetActive(true);
                break;
            case 2:
                Step2?.SetActive(true);
                TutorialCheckpointA?.SetActive(false);
                // a key already in the hand stays there: moving it would leave it hanging far from the player
                if (redKey != null && !IsCarried(redKey)) redKey.Transform.LocalPosition = RedKeyPosition;
                TutorialCheckpointB?.SetActive(true);
                break;
            case 3:
                Step2?.SetActive(false);
                Step3?.SetActive(true);
                TutorialCheckpointB?.SetActive(false);
                break;
            case 4:
                Step3?.SetActive(false);
                TutorialCheckpointC?.SetActive(true);
                Step4?.SetActive(true);
                ArrowSafe?.SetActive(true);
                break;
            case 5:
                Step4?.SetActive(false);
                ArrowSafe?.SetActive(false);
                TutorialCheckpointC?.SetActive(false);
                Step5?.SetActive(true);
                FreeCursor(true);
                break;
            case 6:
                Step5?.SetActive(false);
                FreeCursor(false);
                break;
        }
        GameAnalytics.LogEvent(Host, AnalyticsEvents.TutorialSteps, steps);
    }

    private bool IsCarried(SceneObject item) => ph != null && ph.isHandFull && ph.pickedObject == item;

    /// <summary>The panels with a button need the pointer: the look lets go of the cursor while they show.</summary>
    private void FreeCursor(bool free)
    {
        var look = fp?.GetComponent<FirstPersonLook>();
        if (look != null) look.CursorFree = free;
    }
}
