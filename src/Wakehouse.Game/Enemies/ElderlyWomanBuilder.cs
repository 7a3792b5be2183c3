/*
 * Builds the elderly woman enemy from primitive shapes and returns the brain that drives her.
 * Build makes her object, has Body hang shapes on the joints of an EnemyRig, and only then has
 * Controller sample the two looping clips, because a clip keys just the joints the rig knows when
 * it is made. Body also hands back the face, which the brain takes as its head object. Posture
 * lives in the rest angles of the joints, and Idle and Shuffle add small turns on top. The front
 * of the body faces negative Z.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// The elderly woman: hunched over a stick, in a long dark dress and a shawl, grey hair in a bun. Her
/// animator blends by "Speed" from standing (0), breathing and trembling, into a shuffling walk (1).
/// </summary>
public static class ElderlyWomanBuilder
{
    public const string Name = "ElderlyWoman";
    public const string LocomotionState = "Locomotion";
    /// <summary>
    /// Each cycle constant is both the clip's length and the divisor of its phase, so changing one
    /// alters the tempo and the loop still closes.
    /// </summary>
    public const float IdleCycle = 2.6f;
    public const float ShuffleCycle = 1.1f;

    /// <summary>
    /// Negative X turns tip an upright joint forwards, while positive ones swing a hanging limb
    /// forwards. Neck and arms hang from the bent spine, so each adds -Hunch to its own angle to be
    /// posed against the vertical again.
    /// </summary>
    private const float Hunch = -34f;
    private const float ArmForward = 10f;
    /// <summary>
    /// Body bends the right arm by this and StickForearm, and StickInHand subtracts their sum.
    /// Change the pose through these constants, or the stick will no longer hang upright.
    /// </summary>
    private const float StickArmForward = 15f;
    private const float StickForearm = 40f;

    /// <summary>
    /// Materials are static and handed to the renderers as shared ones, so changing one at run time
    /// recolours every part that uses it. Here only the skin and the eyes have emission.
    /// </summary>
    private static readonly Material Dress = EnemyRig.Cloth("WomanDress", TexturePattern.Fabric, "#2f2a33", "#1a171d", 2f);
    private static readonly Material Shawl = EnemyRig.Cloth("WomanShawl", TexturePattern.Fabric, "#4b4744", "#2e2b29", 3f);
    private static readonly Material Skin = EnemyRig.Glowing("WomanSkin", "#a89d8b", "#1a1612");
    private static readonly Material Hair = EnemyRig.Cloth("WomanHair", TexturePattern.Noise, "#b4b2ac", "#7e7c77", 3f);
    private static readonly Material Shoes = EnemyRig.Flat("WomanShoes", "#141211");
    private static readonly Material Stocking = EnemyRig.Flat("WomanStocking", "#3a3430");
    private static readonly Material Mouth = EnemyRig.Flat("WomanMouth", "#2b1111");
    private static readonly Material Stick = EnemyRig.Cloth("WomanStick", TexturePattern.Wood, "#5a3c22", "#3a2614", 4f);
    private static readonly Material Eyes = EnemyRig.Glowing("WomanEyes", "#d4dccb", "#8e9a86");

    public static CharacterMovementNavmesh Build(GameHost host, Vector3 position, EnemyParts.Prey prey)
    {
        var woman = EnemyParts.Create(host, Name, position);
        var rig = new EnemyRig(host, woman);
        // Must come before Controller: the poses look joints up by name, and RigPose throws an
        // ArgumentException for a joint that has not been added.
        var face = Body(host, rig);
        var animator = woman.AddComponent<Animator>();
        animator.Controller = Controller(rig);
        // An Animator plays her clips, so there is no ClipAnimation to hand over.
        var brain = EnemyParts.Brain(host, woman, face, GameSounds.WomanVoice, prey, clips: null, isMabrel: true);
        // Footfalls are counted from the ground covered, one per 0.7 units, and not from the clip,
        // so changing ShuffleCycle does not change their rhythm.
        EnemyFootsteps.Attach(host, woman, GameSounds.WomanSteps, GameSounds.WomanStepsMuffled, stride: 0.7f, pitch: 1f, volume: 0.9f);
        // EnemyParts.Create leaves the object as it was made, so this is the step that switches
        // her off. When she is switched on, EnemyFootsteps starts measuring from where she then
        // stands.
        woman.SetActive(false);
        return brain;
    }

    /// <summary>Standing at "Speed" 0, shuffling at 1, blended in between.</summary>
    public static AnimatorController Controller(EnemyRig rig)
    {
        var controller = new AnimatorController().AddFloat(CharacterAnimation.SpeedParameter);
        controller.AddBlendState(LocomotionState, CharacterAnimation.SpeedParameter)
            .AddMotion(0f, Idle(rig))
            .AddMotion(1f, Shuffle(rig));
        return controller;
    }

    /// <summary>Builds the body and returns the middle of her face, where a bitten player's eyes are dragged.</summary>
    private static SceneObject Body(GameHost host, EnemyRig rig)
    {
        // Skirt, spine and legs all hang from the hips, so one move of this joint carries the
        // whole body, while the skirt can still sway apart from the legs inside it.
        var hips = rig.Joint(rig.Root, "Hips", new(0, 0.9f, 0));
        var skirt = rig.Joint(hips, "Skirt", Vector3.Zero);
        rig.Part(skirt, "Waist", PrimitiveMesh.Sphere, new(0, 0.03f, 0.02f), new(0.38f, 0.22f, 0.3f), Dress);
        rig.Part(skirt, "SkirtUpper", PrimitiveMesh.Cylinder, new(0, -0.2f, 0), new(0.38f, 0.44f, 0.32f), Dress);
        // a cone whose narrow top hides inside the waist flares the dress out to the floor
        rig.Part(skirt, "SkirtFlare", PrimitiveMesh.Cone, new(0, -0.27f, 0), new(0.62f, 1.2f, 0.56f), Dress);
        rig.Part(skirt, "Hem", PrimitiveMesh.Cylinder, new(0, -0.85f, 0), new(0.6f, 0.05f, 0.54f), Shawl);

        var spine = rig.Joint(hips, "Spine", new(0, 0.02f, 0), new(Hunch, 0, 0));
        rig.Part(spine, "Bodice", PrimitiveMesh.Box, new(0, 0.22f, 0), new(0.34f, 0.46f, 0.24f), Dress);
        rig.Part(spine, "Hump", PrimitiveMesh.Sphere, new(0, 0.36f, 0.07f), new(0.36f, 0.3f, 0.28f), Shawl);
        rig.Part(spine, "Shawl", PrimitiveMesh.Box, new(0, 0.4f, -0.01f), new(0.44f, 0.15f, 0.3f), Shawl);
        rig.Part(spine, "ShawlTail", PrimitiveMesh.Box, new(0, 0.22f, 0.13f), new(0.3f, 0.28f, 0.03f), Shawl, new(-8, 0, 0));

        // The spine's -34 and the neck's 34 + 12 leave the head tipped 12 degrees back from
        // upright, which lifts her face out of the hunch.
        var neck = rig.Joint(spine, "Neck", new(0, 0.48f, -0.05f), new(-Hunch + 12, 0, 0));
        var head = rig.Joint(neck, "Head", new(0, 0.03f, 0));
        var face = rig.Part(head, "Face", PrimitiveMesh.Sphere, new(0, 0.11f, -0.01f), new(0.19f, 0.24f, 0.2f), Skin);
        rig.Part(head, "Hair", PrimitiveMesh.Sphere, new(0, 0.16f, 0.025f), new(0.22f, 0.2f, 0.22f), Hair);
        rig.Part(head, "Bun", PrimitiveMesh.Sphere, new(0, 0.21f, 0.11f), new(0.11f, 0.1f, 0.1f), Hair);
        rig.Part(head, "StrandL", PrimitiveMesh.Box, new(-0.1f, 0.03f, 0.01f), new(0.025f, 0.17f, 0.05f), Hair, new(0, 0, -6));
        rig.Part(head, "StrandR", PrimitiveMesh.Box, new(0.1f, 0.05f, 0.02f), new(0.025f, 0.13f, 0.05f), Hair, new(0, 0, 8));
        rig.Part(head, "EyeL", PrimitiveMesh.Sphere, new(-0.045f, 0.125f, -0.1f), new(0.04f, 0.03f, 0.03f), Eyes);
        rig.Part(head, "EyeR", PrimitiveMesh.Sphere, new(0.045f, 0.125f, -0.1f), new(0.04f, 0.03f, 0.03f), Eyes);
        rig.Part(head, "Nose", PrimitiveMesh.Box, new(0, 0.09f, -0.115f), new(0.03f, 0.06f, 0.04f), Skin, new(-10, 0, 0));
        rig.Part(head, "Mouth", PrimitiveMesh.Box, new(0, 0.035f, -0.1f), new(0.07f, 0.018f, 0.02f), Mouth);

        var armL = rig.Joint(spine, "ArmL", new(-0.2f, 0.42f, 0), new(-Hunch + ArmForward, 0, -6));
        rig.Part(armL, "SleeveL", PrimitiveMesh.Box, new(0, -0.14f, 0), new(0.09f, 0.28f, 0.09f), Dress);
        var forearmL = rig.Joint(armL, "ForearmL", new(0, -0.28f, 0), new(30, 0, 0));
        rig.Part(forearmL, "CuffL", PrimitiveMesh.Box, new(0, -0.1f, 0), new(0.085f, 0.2f, 0.085f), Dress);
        rig.Part(forearmL, "HandL", PrimitiveMesh.Box, new(0, -0.24f, 0), new(0.06f, 0.09f, 0.05f), Skin);

        var armR = rig.Joint(spine, "ArmR", new(0.2f, 0.42f, 0), new(-Hunch + StickArmForward, 0, 4));
        rig.Part(armR, "SleeveR", PrimitiveMesh.Box, new(0, -0.14f, 0), new(0.09f, 0.28f, 0.09f), Dress);
        var forearmR = rig.Joint(armR, "ForearmR", new(0, -0.28f, 0), new(StickForearm, 0, 0));
        rig.Part(forearmR, "CuffR", PrimitiveMesh.Box, new(0, -0.1f, 0), new(0.085f, 0.2f, 0.085f), Dress);
        rig.Part(forearmR, "HandR", PrimitiveMesh.Box, new(0, -0.24f, 0), new(0.06f, 0.09f, 0.05f), Skin);
        StickInHand(host, rig, forearmR);

        Foot(rig, hips, "L", -1);
        Foot(rig, hips, "R", 1);
        return face;
    }

    /// <summary>The stick stands straight down from her fist to the floor in her standing pose.</summary>
    private static void StickInHand(GameHost host, EnemyRig rig, SceneObject forearm)
    {
        // A plain object and not a rig joint, so no clip keys it and it simply rides on the
        // forearm. Calling rig.Joint with it as parent would throw, since the rig holds no path
        // for it.
        var grip = host.CreateObject("Grip", forearm);
        grip.Transform.LocalPosition = new(0, -0.24f, 0);
        // undo the hunch and the arm's own angles, so that the stick hangs plumb
        const float lean = StickArmForward + StickForearm;
        // Along X the chain is spine -34, arm 34 + 15, forearm 40 and grip -55, which sums to
        // zero. The -4 likewise answers the arm's 4 degree roll.
        grip.Transform.LocalRotation = MathUtil.FromEulerDegrees(new(-lean, 0, -4));
        // Measured from the root and not from world zero, so it holds at any spawn height. It
        // reads the rest pose, so the joints above must already be placed and not yet animated.
        float reach = grip.Transform.Position.Y - rig.Root.Transform.Position.Y;
        // The top stays 0.08 above the fist and the bottom lands at -reach, level with the root.
        // With a reach of about 0.86 the stick is 0.94 long and centred at -0.39, so it spans 0.08
        // down to -0.86.
        rig.Part(grip, "Stick", PrimitiveMesh.Cylinder, new(0, 0.08f - (reach + 0.08f) / 2, 0), new(0.035f, reach + 0.08f, 0.035f), Stick);
        rig.Part(grip, "Crook", PrimitiveMesh.Box, new(0, 0.1f, -0.05f), new(0.035f, 0.035f, 0.12f), Stick);
    }

    private static void Foot(EnemyRig rig, SceneObject hips, string side, float x)
    {
        // The side goes into the name because the rig refuses two joints of one name and Shuffle
        // turns "LegL" and "LegR". x is -1 or 1 and mirrors the offset.
        var leg = rig.Joint(hips, "Leg" + side, new(0.08f * x, -0.05f, 0));
        rig.Part(leg, "Stocking" + side, PrimitiveMesh.Cylinder, new(0, -0.72f, 0), new(0.06f, 0.16f, 0.06f), Stocking);
        rig.Part(leg, "Shoe" + side, PrimitiveMesh.Box, new(0, -0.815f, -0.04f), new(0.085f, 0.06f, 0.19f), Shoes);
    }

    private static AnimationClip Idle(EnemyRig rig) => rig.Clip("WomanIdle", IdleCycle, WrapMode.Loop, 20, (t, p) =>
    {
        // Every wave below runs a whole number of times per cycle, so the last key equals the
        // first and the loop has no jump. A multiplier such as 2.5 would break that.
        float a = t / IdleCycle * MathF.Tau;
        float breath = MathF.Sin(a);
        // a tremor of the head three times as fast as her breath
        float tremor = MathF.Sin(3 * a);
        p.Move("Hips", 0, 0.004f * breath, 0);
        p.Turn("Spine", 1.5f * breath, 0, 0);
        // Takes back the spine's breathing turn, so that the head does not nod with each breath.
        // The right arm gets no turn of its own, which keeps the stick nearly still.
        p.Turn("Neck", -1.5f * breath, 0, 0);
        p.Turn("Head", 2 * tremor, 3 * MathF.Sin(2 * a), 4 + tremor);
        p.Turn("ArmL", 2 * breath, 0, 0);
        p.Turn("ForearmL", 3 * breath, 0, 0);
    });

    /// <summary>Small dragging steps, a waddle from hip to hip, and the stick swung along with her.</summary>
    private static AnimationClip Shuffle(EnemyRig rig) => rig.Clip("WomanShuffle", ShuffleCycle, WrapMode.Loop, 20, (t, p) =>
    {
        float a = t / ShuffleCycle * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        // The height runs at twice the stride, one dip per step. At a quarter cycle s is 1 and
        // cos(2a) is -1, so the hips are lowest just when the legs are 13 degrees either way.
        p.Move("Hips", 0.02f * s, 0.012f * MathF.Cos(2 * a), 0);
        p.Turn("Hips", 0, 5 * s, 4 * s);
        // Skirt and spine inherit the hips' 4 degree roll and take back 3 of it, so the waddle
        // shows mainly in the hips.
        p.Turn("Skirt", 3 * c, 0, -3 * s);
        p.Turn("Spine", -4 + 2 * MathF.Cos(2 * a), -4 * s, -3 * s);
        p.Turn("Neck", 3, 0, 0);
        p.Turn("Head", 3 * MathF.Sin(2 * a), 4 * s, 5 * s);
        p.Turn("ArmL", 8 * s, 0, 0);
        // The stick arm follows the cosine, a quarter cycle away from the legs. The forearm
        // returns 4 of the arm's 10 degrees, so the stick tips about 6 degrees against the spine.
        p.Turn("ArmR", 10 * c, 0, 0);
        p.Turn("ForearmR", -4 * c, 0, 0);
        p.Turn("LegL", 13 * s, 0, 0);
        p.Turn("LegR", -13 * s, 0, 0);
    });
}
