/*
 * Builds the zombie boy enemy from primitive shapes and returns the brain that drives him. Build
 * creates the joints through Body first, then samples three clips from them into a ClipAnimation,
 * which EnemyParts.Brain passes on to the component that animates him. His joints have no rest
 * angles, so the stoop, the tilted head and the raised arms all come from the clips, which must
 * state a full posture and not only the movement. His front faces negative Z: a negative X turn
 * leans the torso forwards, and a positive one swings a hanging limb forwards.
 */
using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Audio;

namespace Wakehouse.Game.Enemies;

/// <summary>
/// The zombie boy: small, grey-green, in a torn shirt and shorts, with pale eyes that catch the light.
/// His clips are "Idle" (a lolling sway), "Walk" (a quick lurch with his arms out) and "Bite" (a lunge
/// with the head that holds at its end).
/// </summary>
public static class ZombieBoyBuilder
{
    public const string Name = "ZombieBoy";

    /// <summary>One stride of "Walk" at playback 1, in seconds; the animation speeds it up with his pace.</summary>
    public const float WalkCycle = 1.25f;

    /// <summary>
    /// The last argument is a glow, which turns emission on for the skin; his shirt and shorts pass
    /// none and depend on the light around them.
    /// </summary>
    private static readonly Material Skin = EnemyRig.Cloth("BoySkin", TexturePattern.Noise, "#8e9e72", "#67754f", 2f, "#11160c");
    private static readonly Material Shirt = EnemyRig.Cloth("BoyShirt", TexturePattern.Fabric, "#948a76", "#635a4a", 2f);
    private static readonly Material Shorts = EnemyRig.Cloth("BoyShorts", TexturePattern.Fabric, "#4a5668", "#2c3442", 2f);
    /// <summary>
    /// Also colours the feet, so a change here shows there as well as in the holes of the shirt.
    /// </summary>
    private static readonly Material Torn = EnemyRig.Flat("BoyTear", "#1c1714");
    private static readonly Material Blood = EnemyRig.Flat("BoyBlood", "#4e1410");
    private static readonly Material Hair = EnemyRig.Flat("BoyHair", "#231e19");
    private static readonly Material Mouth = EnemyRig.Flat("BoyMouth", "#2a0909");
    private static readonly Material Eyes = EnemyRig.Glowing("BoyEyes", "#e9e2a8", "#b8aa58");

    public static CharacterMovementNavmesh Build(GameHost host, Vector3 position, EnemyParts.Prey prey)
    {
        var boy = EnemyParts.Create(host, Name, position);
        var rig = new EnemyRig(host, boy);
        // Has to run before the clips are made: they key the joints present at that moment, and a
        // pose that names a missing joint throws.
        var head = Body(rig);
        var clips = boy.AddComponent<ClipAnimation>();
        clips.AddClip(Idle(rig));
        clips.AddClip(Walk(rig));
        clips.AddClip(Bite(rig));
        // He gets the ClipAnimation itself, where the woman passes null and relies on an Animator.
        var brain = EnemyParts.Brain(host, boy, head, GameSounds.BoyVoice, prey, clips, isMabrel: false);
        EnemyFootsteps.Attach(host, boy, GameSounds.BoySteps, GameSounds.BoyStepsMuffled, stride: 0.4f, pitch: 1f, volume: 0.6f);
        // Switched off as the last step, after all components are attached, and left for the run
        // to switch on.
        boy.SetActive(false);
        return brain;
    }

    /// <summary>Builds the body and returns the middle of his face, where a bitten player's eyes are dragged.</summary>
    private static SceneObject Body(EnemyRig rig)
    {
        // The height matches the leg chain: 0.62 less 0.02 to the leg, 0.29 to the knee, 0.285 to
        // the foot and half its 0.05 thickness gives 0. Changing any of these lifts the soles or
        // sinks them.
        var hips = rig.Joint(rig.Root, "Hips", new(0, 0.62f, 0));
        rig.Part(hips, "Pelvis", PrimitiveMesh.Box, new(0, 0.01f, 0), new(0.3f, 0.14f, 0.18f), Shorts);

        var torso = rig.Joint(hips, "Torso", new(0, 0.06f, 0));
        rig.Part(torso, "Belly", PrimitiveMesh.Box, new(0, 0.1f, 0), new(0.29f, 0.2f, 0.17f), Shirt);
        rig.Part(torso, "Chest", PrimitiveMesh.Box, new(0, 0.28f, 0), new(0.34f, 0.19f, 0.2f), Shirt);
        // The belly's front is at -0.085 and this thin patch spans -0.082 to -0.092, so it stands
        // just proud of the shirt. Level with the surface, the two would flicker. The other
        // patches follow the chest at 0.1 in the same way.
        rig.Part(torso, "Hole", PrimitiveMesh.Box, new(0.07f, 0.16f, -0.087f), new(0.09f, 0.07f, 0.01f), Torn);
        rig.Part(torso, "Rip", PrimitiveMesh.Box, new(-0.05f, 0.32f, -0.101f), new(0.11f, 0.025f, 0.01f), Torn, new(0, 0, 25));
        rig.Part(torso, "Stain", PrimitiveMesh.Box, new(-0.06f, 0.24f, -0.1f), new(0.1f, 0.11f, 0.012f), Blood, new(0, 0, -10));
        rig.Part(torso, "BackHole", PrimitiveMesh.Box, new(-0.04f, 0.22f, 0.101f), new(0.12f, 0.09f, 0.01f), Torn);
        // ragged strips hanging from the hem, front and back
        float[] tatterX = [-0.11f, -0.02f, 0.1f];
        for (int i = 0; i < tatterX.Length; i++)
        {
            // Each strip is 0.02 longer than the last and its centre 0.01 lower, so the upper
            // edges stay at 0.02, tucked into the belly, and only the lower ends differ. The roll
            // goes 12, 1, -10 degrees.
            rig.Part(torso, "TatterFront" + i, PrimitiveMesh.Box, new(tatterX[i], -0.03f - 0.01f * i, -0.075f), new(0.06f, 0.1f + 0.02f * i, 0.012f), Shirt, new(0, 0, 12 - 11 * i));
            // The X offsets are negated so that the strips behind do not line up with those in
            // front.
            rig.Part(torso, "TatterBack" + i, PrimitiveMesh.Box, new(-tatterX[i], -0.02f, 0.075f), new(0.07f, 0.08f + 0.015f * i, 0.012f), Shirt, new(0, 0, -9 + 8 * i));
        }
        rig.Part(torso, "NeckSkin", PrimitiveMesh.Box, new(0, 0.41f, 0), new(0.09f, 0.08f, 0.09f), Skin);

        var neck = rig.Joint(torso, "Neck", new(0, 0.42f, 0));
        var headJoint = rig.Joint(neck, "Head", new(0, 0.03f, 0));
        // A part and not a joint, so it follows the head in every clip; this is the object the
        // brain receives as the head.
        var skull = rig.Part(headJoint, "Skull", PrimitiveMesh.Sphere, new(0, 0.13f, 0), new(0.25f, 0.27f, 0.25f), Skin);
        rig.Part(headJoint, "Jaw", PrimitiveMesh.Box, new(0, 0.035f, -0.045f), new(0.15f, 0.06f, 0.12f), Skin);
        rig.Part(headJoint, "Mouth", PrimitiveMesh.Box, new(0.01f, 0.06f, -0.112f), new(0.09f, 0.03f, 0.02f), Mouth);
        rig.Part(headJoint, "EyeL", PrimitiveMesh.Sphere, new(-0.055f, 0.155f, -0.1f), new(0.05f, 0.04f, 0.04f), Eyes);
        rig.Part(headJoint, "EyeR", PrimitiveMesh.Sphere, new(0.055f, 0.15f, -0.1f), new(0.045f, 0.045f, 0.04f), Eyes);
        rig.Part(headJoint, "EarL", PrimitiveMesh.Sphere, new(-0.125f, 0.13f, 0.01f), new(0.04f, 0.07f, 0.05f), Skin);
        rig.Part(headJoint, "EarR", PrimitiveMesh.Sphere, new(0.125f, 0.13f, 0.01f), new(0.04f, 0.07f, 0.05f), Skin);
        rig.Part(headJoint, "Hair", PrimitiveMesh.Sphere, new(0, 0.22f, 0.02f), new(0.26f, 0.13f, 0.25f), Hair);
        rig.Part(headJoint, "Tuft", PrimitiveMesh.Box, new(0.05f, 0.29f, -0.02f), new(0.05f, 0.06f, 0.04f), Hair, new(20, 0, -30));
        rig.Part(headJoint, "Fringe", PrimitiveMesh.Box, new(-0.04f, 0.23f, -0.11f), new(0.12f, 0.05f, 0.03f), Hair, new(-15, 0, 10));

        // The sides differ only in the sleeve: the left is torn short and bares most of the upper
        // arm.
        Arm(rig, torso, "L", -1, shortSleeve: true);
        Arm(rig, torso, "R", 1, shortSleeve: false);
        Leg(rig, hips, "L", -1);
        Leg(rig, hips, "R", 1);
        return skull;
    }

    private static void Arm(EnemyRig rig, SceneObject torso, string side, float x, bool shortSleeve)
    {
        var arm = rig.Joint(torso, "Arm" + side, new(0.2f * x, 0.35f, 0));
        // Both sleeves start at 0.005 above the shoulder joint. The short one ends at -0.105 and
        // the long one at -0.205, on an upper arm that reaches to -0.24.
        rig.Part(arm, "Sleeve" + side, PrimitiveMesh.Box, new(0, shortSleeve ? -0.05f : -0.1f, 0), new(0.1f, shortSleeve ? 0.11f : 0.21f, 0.1f), Shirt);
        if (!shortSleeve) rig.Part(arm, "SleeveRag" + side, PrimitiveMesh.Box, new(0.01f * x, -0.23f, 0.02f), new(0.05f, 0.07f, 0.012f), Shirt, new(0, 0, 15 * x));
        rig.Part(arm, "UpperArm" + side, PrimitiveMesh.Box, new(0, -0.12f, 0), new(0.07f, 0.24f, 0.07f), Skin);
        var forearm = rig.Joint(arm, "Forearm" + side, new(0, -0.24f, 0));
        rig.Part(forearm, "ForearmSkin" + side, PrimitiveMesh.Box, new(0, -0.1f, 0), new(0.065f, 0.21f, 0.065f), Skin);
        rig.Part(forearm, "Hand" + side, PrimitiveMesh.Box, new(0, -0.24f, -0.01f), new(0.075f, 0.08f, 0.045f), Skin);
        rig.Part(forearm, "Fingers" + side, PrimitiveMesh.Box, new(0, -0.3f, -0.015f), new(0.065f, 0.05f, 0.03f), Skin, new(20, 0, 0));
    }

    private static void Leg(EnemyRig rig, SceneObject hips, string side, float x)
    {
        // Joint names carry the side because the rig rejects duplicates and the clips address each
        // leg and knee by name.
        var leg = rig.Joint(hips, "Leg" + side, new(0.085f * x, -0.02f, 0));
        rig.Part(leg, "Thigh" + side, PrimitiveMesh.Box, new(0, -0.08f, 0), new(0.12f, 0.19f, 0.13f), Shorts);
        rig.Part(leg, "ThighSkin" + side, PrimitiveMesh.Box, new(0, -0.22f, 0), new(0.095f, 0.13f, 0.095f), Skin);
        var knee = rig.Joint(leg, "Knee" + side, new(0, -0.29f, 0));
        rig.Part(knee, "Shin" + side, PrimitiveMesh.Box, new(0, -0.135f, 0), new(0.085f, 0.27f, 0.085f), Skin);
        rig.Part(knee, "Foot" + side, PrimitiveMesh.Box, new(0, -0.285f, -0.04f), new(0.095f, 0.05f, 0.17f), Torn);
    }

    private static AnimationClip Idle(EnemyRig rig) => rig.Clip(CharacterAnimation.IdleClip, 2.2f, WrapMode.Loop, 16, (t, p) =>
    {
        // The 2.2 here must equal the clip length given above, or the last key will not meet the
        // first and the sway will jump at each loop.
        float s = MathF.Sin(t / 2.2f * MathF.Tau);
        float c = MathF.Cos(t / 2.2f * MathF.Tau);
        p.Move("Hips", 0, 0.008f * c, 0);
        p.Turn("Torso", -9 - 2 * c, 0, 3 * s);
        // The neck rolls against the torso's sway, so the head does not simply follow the
        // shoulders; it keeps its own lean of 14 degrees, give or take 4.
        p.Turn("Neck", 4, 0, -4 * s);
        p.Turn("Head", -6 + 3 * c, 5 * s, 14 + 4 * s);
        p.Turn("ArmL", 12 + 4 * s, 0, -4);
        p.Turn("ArmR", 16 - 4 * s, 0, 5);
        p.Turn("ForearmL", 18, 0, 0);
        p.Turn("ForearmR", 12 + 3 * c, 0, 0);
        p.Turn("LegL", 2, 0, -2);
        p.Turn("LegR", -3, 0, 3);
        p.Turn("KneeL", -4, 0, 0);
        p.Turn("KneeR", -6, 0, 0);
    });

    private static AnimationClip Walk(EnemyRig rig) => rig.Clip(CharacterAnimation.WalkClip, WalkCycle, WrapMode.Loop, 16, (t, p) =>
    {
        float a = t / WalkCycle * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        // Two dips per stride, from 0.01 down to -0.04. The lowest point falls where s is 1 or -1,
        // with the legs 27 degrees apart from the vertical on either side.
        p.Move("Hips", 0, 0.025f * MathF.Cos(2 * a) - 0.015f, 0);
        p.Turn("Hips", 0, 7 * s, 3 * c);
        // The torso turns back 5 of the hips' 7 degrees, so the chest stays nearly square to the
        // way he walks.
        p.Turn("Torso", -15, -5 * s, -5 * c);
        p.Turn("Neck", -4, 0, 0);
        p.Turn("Head", -8 + 4 * MathF.Cos(2 * a), 6 * s, 10 + 6 * c);
        // arms held out in front, swaying against the stride
        p.Turn("ArmL", 80 + 9 * s, 0, -6);
        p.Turn("ArmR", 72 - 9 * s, 0, 8);
        p.Turn("ForearmL", 12, 0, 0);
        p.Turn("ForearmR", 22, 0, 0);
        p.Turn("LegL", 27 * s, 0, 0);
        p.Turn("LegR", -27 * s, 0, 0);
        // A leg swings forwards while its sine is rising, which is while c is positive, so the
        // knee folds only then. At t = 0 the left leg passes under him with the knee at -42 and
        // the right one straight. Max stops the knee from bending the wrong way in the other half.
        p.Turn("KneeL", -42 * MathF.Max(0, c), 0, 0);
        p.Turn("KneeR", -42 * MathF.Max(0, -c), 0, 0);
    });

    /// <summary>Rears back, then throws the head and arms forward at the player, and holds there.</summary>
    private static AnimationClip Bite(EnemyRig rig) => rig.Clip(CharacterAnimation.BiteClip, 0.7f, WrapMode.ClampForever, 14, (t, p) =>
    {
        // Rises to 1 by 0.22 s and is back at 0 by 0.40 s, exactly as lunge takes over. At 0.31 s
        // both are 0.5, so the torso is at -8 + 7 - 15 = -16 degrees, on its way from 6 to -38.
        float rear = Ease(t / 0.22f) * (1 - Ease((t - 0.22f) / 0.18f));
        // Stays at 1 from 0.40 s on, so the last 0.3 s of the clip is the held pose, which
        // ClampForever keeps after the end.
        float lunge = Ease((t - 0.22f) / 0.18f);
        p.Move("Hips", 0, -0.03f * lunge, -0.12f * lunge);
        p.Turn("Torso", -8 + 14 * rear - 30 * lunge, 0, 0);
        p.Turn("Neck", 10 * rear + 12 * lunge, 0, 0);
        // Added on top of the hips' push, in the neck's space, so the head reaches farther than
        // the body does.
        p.Move("Head", 0, 0.01f * lunge, -0.08f * lunge);
        p.Turn("Head", 16 * rear + 10 * lunge, 0, 8 * (1 - lunge));
        // The arms go from 20 to 90 at the rear and 100 at the lunge. As 70 fades out while 80
        // fades in, they do not drop in between.
        p.Turn("ArmL", 20 + 70 * rear + 80 * lunge, 0, -10 * lunge);
        p.Turn("ArmR", 20 + 70 * rear + 80 * lunge, 0, 10 * lunge);
        p.Turn("ForearmL", 30 * rear, 0, 0);
        p.Turn("ForearmR", 30 * rear, 0, 0);
        p.Turn("LegL", -15 * lunge, 0, 0);
        p.Turn("LegR", 20 * lunge, 0, 0);
        p.Turn("KneeL", -10 * lunge, 0, 0);
        p.Turn("KneeR", -25 * lunge, 0, 0);
    });

    /// <summary>
    /// Smooth step from 0 to 1 with no speed at either end: 0.25 gives about 0.16 and 0.5 gives
    /// 0.5. Bite depends on the clamp, since at t = 0 the lunge passes in about -1.2, for which the
    /// bare polynomial would return about 8 instead of 0.
    /// </summary>
    private static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }
}
