using System.Numerics;
using Wakehouse.Engine.Animation;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.Rendering;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The keypad beside the front door. Dark and deaf until the fuse box gives it power; then the key under the
/// centre of the view, within arm's reach, types, clears or tries the code, and the right code releases the
/// front door's first lock.
/// </summary>
public sealed class CodeLock : Component
{
    public const string ButtonTag = "KeypadButtonToPress";
    public const string GlowTag = "KeypadButtons";
    public const string PoweredTag = "Keypad";
    public const string ClickTrigger = "click";
    public const string MissingCamera = "Missing player Camera";
    public const string ErrorText = "error";
    public const string AcceptedText = "88888";
    public const int ClearKey = 0;
    public const int EnterKey = 10;
    public const int DisplayIndex = 11;

    public Camera? cam;
    public ExitDoorPuzzle? exitDoor;

    /// <summary>The digits typed so far.</summary>
    public string code = "";

    public WorldText? codeText;

    /// <summary>0 the clear key, 1 to 9 the digits, 10 the enter key, 11 the display.</summary>
    public SceneObject?[] codeButtons = new SceneObject?[12];

    public bool animatedClick = true;

    /// <summary>0 key click, 1 wrong code, 2 right code; or none at all.</summary>
    public AudioSource[] sound = [];

    /// <summary>How far from the eyes a key can be and still be pressed.</summary>
    public float dist = 0.6f;

    public int passwordLenght = 5;

    /// <summary>The run's four-digit code.</summary>
    public string password = "";

    /// <summary>0 idle and typing, 1 right code, 2 wrong code; or none at all.</summary>
    public Texture[] glow = [];

    public Material? mat;
    public MeshRenderer? rend;

    /// <summary>Has power; presses are ignored until it does.</summary>
    public bool isActive;

    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void Start()
    {
        rend = GetComponent<MeshRenderer>();
        // Reading the renderer's own material gives the keypad an instance, so its glow never lights other renderers.
        mat = rend?.Material;
        codeText = codeButtons.Length > DisplayIndex ? codeButtons[DisplayIndex]?.GetComponent<WorldText>() : null;
        if (codeText != null) codeText.Text = "";
        rend?.SharedMaterial.DisableKeyword(Material.EmissionKeyword);
    }

    /// <summary>Power from the fuse box: the keypad and its keys light up and start listening.</summary>
    public void ChangeState()
    {
        rend?.SharedMaterial.EnableKeyword(Material.EmissionKeyword);
        foreach (var lit in Host.FindAllWithTag(GlowTag))
            if (lit.GetComponent<MeshRenderer>() is { } key) key.SharedMaterial.EnableKeyword(Material.EmissionKeyword);
        // the digits printed on the keys are backlit with the keys: before the power they only take the hallway's light
        for (int i = ClearKey; i <= EnterKey && i < codeButtons.Length; i++)
            if (codeButtons[i]?.GetComponentInChildren<WorldText>() is { } label) label.Unlit = true;
        SceneObject.Tag = PoweredTag;
        isActive = true;
    }

    /// <summary>Acts on the key under the centre of the view, if one is there and close enough.</summary>
    public void PressButton()
    {
        if (cam == null)
        {
            Log.Info(MissingCamera);
            return;
        }
        if (!isActive) return;

        var ray = cam.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        if (!Host.Physics.Raycast(ray, out var hit) || hit.Distance > dist) return;
        var pressed = hit.Collider.SceneObject;
        for (int i = ClearKey; i <= EnterKey; i++)
        {
            if (pressed != codeButtons[i]) continue;
            Press(i, pressed);
            return;
        }
    }

    private void Press(int key, SceneObject pressed)
    {
        if (key == ClearKey)
        {
            code = "";
            codeText!.Text = "";
            Glow(0);
        }
        else if (key < EnterKey)
        {
            if (code.Length < passwordLenght && codeText!.Text != ErrorText)
            {
                code += (char)('0' + key);
                codeText.Text = code;
                Glow(0);
            }
        }
        else if (IsRightCode(codeText!.Text))
        {
            exitDoor?.UnlockPuzzle(0);
            // the front door's hint no longer asks for the code
            run.DoorKeyEnabled = true;
            Play(2);
            codeText.Text = AcceptedText;
            Glow(1);
        }
        else
        {
            Play(1);
            codeText.Text = ErrorText;
            Glow(2);
        }

        if (sound.Length > 0 && !sound[0].IsPlaying) sound[0].Play();
        if (animatedClick) pressed.GetComponent<Animator>()?.SetTrigger(ClickTrigger);
    }

    // Before the run's code is drawn the password is empty, and an empty display must not open the door then.
    private bool IsRightCode(string entry) => entry.Length > 0 && entry == password;

    private void Play(int index)
    {
        if (sound.Length > 0) sound[index].Play();
    }

    private void Glow(int index)
    {
        if (glow.Length > 0) mat!.SetTexture(Material.EmissionMapName, glow[index]);
    }
}
