using Wakehouse.Engine.Animation;
using Wakehouse.Game.Interaction;

namespace Wakehouse.Game.World;

/// <summary>
/// The open and close animations of the house's openables, one controller per kind of motion, shared by
/// every openable that moves that way. Each follows the animator's bool "open": at rest closed, then
/// opening or closing, turning back smoothly when the player changes their mind half way.
/// </summary>
internal sealed class OpenableMotion
{
    private const float Blend = 0.15f;

    private readonly Dictionary<(char Kind, float Amount, float Seconds), AnimatorController> controllers = new();

    /// <summary>A hinge turning about its vertical axis by <paramref name="degrees"/>.</summary>
    public AnimatorController Swing(float degrees, float seconds = 0.9f) =>
        Get('s', degrees, seconds, static (b, t, _) => b.Euler(t, 0, 0, 0), static (b, t, a) => b.Euler(t, 0, a, 0));

    /// <summary>A hinge along the bottom edge, tipping forward by <paramref name="degrees"/>.</summary>
    public AnimatorController Flap(float degrees, float seconds = 0.6f) =>
        Get('f', degrees, seconds, static (b, t, _) => b.Euler(t, 0, 0, 0), static (b, t, a) => b.Euler(t, a, 0, 0));

    /// <summary>A drawer running out toward its front by <paramref name="distance"/>.</summary>
    public AnimatorController Slide(float distance, float seconds = 0.45f) =>
        Get('d', distance, seconds, static (b, t, _) => b.Position(t, 0, 0, 0), static (b, t, d) => b.Position(t, 0, 0, d));

    private AnimatorController Get(char kind, float amount, float seconds, Pose rest, Pose open)
    {
        if (controllers.TryGetValue((kind, amount, seconds), out var existing)) return existing;
        var closed = rest(AnimationClip.Create("Closed").Track(""), 0, amount).Build();
        var opening = open(rest(AnimationClip.Create("Opening").Track(""), 0, amount), seconds, amount).Build();
        var closing = rest(open(AnimationClip.Create("Closing").Track(""), 0, amount), seconds, amount).Build();

        var controller = new AnimatorController().AddBool(OpenObject.OpenParameter);
        controller.AddState("Closed", closed);
        controller.AddState("Opening", opening);
        controller.AddState("Closing", closing);
        controller.AddTransition("Closed", "Opening").WhenTrue(OpenObject.OpenParameter);
        controller.AddTransition("Opening", "Closing").WhenFalse(OpenObject.OpenParameter).WithDuration(Blend);
        controller.AddTransition("Closing", "Opening").WhenTrue(OpenObject.OpenParameter).WithDuration(Blend);
        controllers[(kind, amount, seconds)] = controller;
        return controller;
    }

    private delegate AnimationClipBuilder Pose(AnimationClipBuilder builder, float time, float amount);
}
