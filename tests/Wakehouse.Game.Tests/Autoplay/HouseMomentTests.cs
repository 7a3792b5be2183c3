/*
 * Stages the named house moments on a headless host and checks what each one hands to the player.
 * Staged registers the scene builder for a moment, loads the scene and steps twice, so the
 * assertions see a running scene rather than a freshly built one. One theory runs over the whole
 * list of names and compares the scene with the moment's own data; the others pick moments by name
 * for the held item, the keypad and the tutorial. Each test owns its Staged instance, and
 * disposing that disposes the host.
 */
using System.Numerics;
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.Player;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

public class HouseMomentTests
{
    private sealed class Staged : IDisposable
    {
        public Staged(string name)
        {
            // Only the assets directory is taken from the defaults. The log is captured because
            // tests search it, and the fixed seed makes repeated runs comparable.
            var defaults = HeadlessHost.DefaultOptions();
            Host = TestHost.New(new GameHostOptions { LogToConsole = false, CaptureLog = true, AssetsDirectory = defaults.AssetsDirectory, Seed = 19 });
            var moment = HouseMoments.Named(name)!;
            Host.RegisterScene(HouseMoments.SceneName, h => HouseMoments.Build(h, moment));
            Host.LoadScene(HouseMoments.SceneName);
            Host.Step();
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public SceneObject Body => Host.Find(PlayerBuilder.BodyName)!;
        public PlayerHand Hand => Body.GetComponent<PlayerHand>()!;
        public Camera Eyes => Body.GetComponentInChildren<Camera>()!;
        public CodeLock Keypad => Host.Find("Keypad")!.GetComponent<CodeLock>()!;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Taken from the moments' own list, so a moment added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Names => new(HouseMoments.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_moment_hands_the_player_control_at_once_with_nobody_hunting_but_whom_it_names(string name)
    {
        using var at = new Staged(name);
        // Enemy 0 expects the boy alone, 1 the woman alone and 3 both; with another value neither
        // may be active.
        int enemy = HouseMoments.Named(name)!.Enemy;
        Assert.True(at.Body.GetComponent<FirstPersonController>()!.MovementEnabled, string.Join("\n", at.Host.Log.Messages));
        Assert.Equal(enemy is 0 or 3, at.Host.Find("ZombieBoy") is { ActiveInHierarchy: true });
        Assert.Equal(enemy is 1 or 3, at.Host.Find("ElderlyWoman") is { ActiveInHierarchy: true });
        Assert.False(at.Host.Run().inGameScript!.MainMenuPanel is { ActiveInHierarchy: true }, "the menu shows");
        Assert.False(at.Host.Run().canvasFader!.SceneObject.ActiveInHierarchy, "the wake-up fade shows");
        // Height is dropped from both points, so only the place on the floor counts, to within 20
        // cm.
        var stand = HouseMoments.Named(name)!.Stand(at.Host);
        Assert.True(Vector3.Distance(stand with { Y = 0 }, at.Body.Transform.Position with { Y = 0 }) < 0.2f, $"{name}: the body stands at {at.Body.Transform.Position}, not {stand}");

        // A dot product of unit vectors above 0.99 allows the gaze to be about 8 degrees off the
        // target.
        var target = HouseMoments.Named(name)!.LookAt(at.Host);
        var eyes = at.Eyes.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(target - eyes), at.Eyes.Transform.Forward) > 0.99f, $"{name}: the eyes look away from {target}");
    }

    [Theory]
    [InlineData("bookshelf", "Book")]
    [InlineData("attic", "Plank")]
    [InlineData("safe", "Red key")]
    [InlineData("fusebox", "Tape")]
    [InlineData("basket", "Vegetable")]
    public void The_item_the_moment_needs_is_in_the_hand_and_the_hand_offers_to_use_it(string name, string item)
    {
        using var at = new Staged(name);
        Assert.True(at.Hand.isHandFull);
        Assert.Equal(item, at.Hand.pickedObject?.Name);
        // The basket moment is left out of the button check; there only the held item is checked.
        if (name is not "basket")
            Assert.EndsWith(item, at.Hand.handButtonText!.Content);
    }

    [Fact]
    public void At_the_keypad_it_has_power_and_the_hand_reaches_its_keys()
    {
        using var at = new Staged("keypad");
        Assert.True(at.Keypad.isActive);
        var eyes = at.Eyes.Transform.Position;
        // Runs from the clear key to the enter key, both included, with 5 cm to spare on the
        // keypad's reach.
        for (int key = CodeLock.ClearKey; key <= CodeLock.EnterKey; key++)
        {
            float d = Vector3.Distance(eyes, at.Keypad.codeButtons[key]!.Transform.Position);
            Assert.True(d < at.Keypad.dist - 0.05f, $"key {key} is {d:0.00} m from the eyes, out of reach");
        }
        // The code is read from the scene's settings, so the logged line must match this very run.
        Assert.Contains(at.Host.Log.Messages, m => m.Contains("the keypad's code is " + at.Host.FindAnyComponent<SettingsInGame>()!.Code, StringComparison.Ordinal));
    }

    [Fact]
    public void At_the_basket_the_tutorial_shows_its_basket_panel()
    {
        using var at = new Staged("basket");
        // The step count and the visible panel are checked separately, since either could be right
        // without the other.
        Assert.Equal(3, at.Host.FindAnyComponent<Tutorial>()!.Steps);
        Assert.True(at.Host.FindAnyComponent<Tutorial>()!.Step2!.ActiveInHierarchy);
    }
}
