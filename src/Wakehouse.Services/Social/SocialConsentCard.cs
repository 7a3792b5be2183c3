using Wakehouse.Engine.UI;

namespace Wakehouse.Services;

/// <summary>
/// The local social login's question, "Continue as NAME?", over the whole game: Allow signs the player in
/// as the computer's account, Cancel or Esc does not. A card taken down by a scene change counts as a cancel.
/// </summary>
public sealed class SocialConsentCard : Component
{
    private readonly LocalSocialLogin owner;
    private bool cursorWasCaptured;
    private bool answered;

    internal SocialConsentCard(LocalSocialLogin owner, Button allow, Button cancel)
    {
        this.owner = owner;
        AllowButton = allow;
        CancelButton = cancel;
    }

    public Button AllowButton { get; }
    public Button CancelButton { get; }
    public bool IsAnswered => answered;

    protected override void Awake()
    {
        cursorWasCaptured = Input.CursorCaptured;
        Input.CursorCaptured = false;
    }

    protected override void Update()
    {
        Input.CursorCaptured = false;
        if (Input.WasPressed(Key.Escape)) Cancel();
    }

    public void Allow() => Answer(true);

    public void Cancel() => Answer(false);

    private void Answer(bool allowed)
    {
        if (answered) return;
        answered = true;
        Input.CursorCaptured = cursorWasCaptured;
        owner.CardAnswered(this, allowed);
        SceneObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (answered) return;
        answered = true;
        owner.CardAnswered(this, false);
    }
}
