using System.Numerics;
using Wakehouse.Engine;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Audio;
using Wakehouse.Game.Interaction;
using Wakehouse.Game.World;

namespace Wakehouse.Game.Tests;

/// <summary>The real keypad on its own in an empty world, the eyes that aim at it, and the door lock it releases.</summary>
internal sealed class KeypadBench : IDisposable
{
    public const string Code = "1234";

    /// <summary>Every keypad sound lasts exactly this long, so a test can tell a restarted sound from one left alone.</summary>
    public const float SoundSeconds = 1f;

    public HeadlessHost Host { get; } = TestHost.New();
    public CodeLock Keypad { get; }
    public Camera Eyes { get; }
    public ExitDoorPuzzle Door { get; }

    public KeypadBench(bool powered = true, bool withCamera = true, bool animatedClick = true)
    {
        foreach (var name in new[] { GameSounds.KeypadClick, GameSounds.KeypadWrong, GameSounds.KeypadRight })
            Host.Resources.Register(name, new SoundClip(name, new float[22050], 22050));
        Eyes = Host.CreateObject("Eyes").AddComponent<Camera>();
        Door = Host.CreateObject("FrontDoor").AddComponent<ExitDoorPuzzle>();
        Door.numberOfPuzzlesForUnlock = 2;
        Keypad = KeypadBuilder.Build(Host, new Vector3(0, 1.35f, 0), Quaternion.Identity, withCamera ? Eyes : null, Door);
        Keypad.password = Code;
        Keypad.animatedClick = animatedClick;
        Host.Step();
        if (powered) Keypad.ChangeState();
    }

    public string Display => Keypad.codeText!.Text;
    public bool LockReleased => Door.puzzlesUnlocked[0];
    public Texture? Glow => Keypad.mat!.GetTexture(Material.EmissionMapName);
    public bool Clicking => Keypad.sound[0].IsPlaying;
    public bool Refusing => Keypad.sound[1].IsPlaying;
    public bool Accepting => Keypad.sound[2].IsPlaying;

    public SceneObject Key(int index) => Keypad.codeButtons[index]!;

    /// <summary>The key's cap, which the click pushes into the plate.</summary>
    public Transform Cap(int index) => Key(index).FindChild("Cap")!.Transform;

    /// <summary>Looks straight at a key from this far in front of its face and taps it.</summary>
    public void Press(int index, float distance = 0.3f)
    {
        var key = Key(index).Transform.Position;
        Eyes.Transform.Position = key + new Vector3(0, 0, -distance);
        Eyes.Transform.LookAt(key);
        Keypad.PressButton();
    }

    /// <summary>Taps a sequence: C the clear key, E the enter key, digits their keys.</summary>
    public void Type(string keys)
    {
        foreach (char c in keys)
            Press(c switch { 'C' => CodeLock.ClearKey, 'E' => CodeLock.EnterKey, _ => c - '0' });
    }

    public bool Animating(int index) => Key(index).GetComponent<Animator>()!.IsInState("Click");

    public void Dispose() => Host.Dispose();
}
