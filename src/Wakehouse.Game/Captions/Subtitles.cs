using System.Numerics;
using Wakehouse.Engine.Audio;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Captions;

/// <summary>
/// Captions of the sounds of the house at the bottom of the screen, so that a player who cannot hear can
/// still tell a groan behind them from footsteps upstairs. Each caption says what the sound is, how far
/// and where from the listener (the active camera) it was when it started. A few stack, newest at the
/// bottom; a sound that repeats keeps its one line alive instead of filling the stack, and an enemy's
/// footfalls keep one line that follows them as they come and go. Sounds of the
/// listener's own body get none. Every caption is composed when the scene wakes (and again when the language
/// changes), per sound and placement, so hearing a sound costs nothing.
/// </summary>
public sealed class Subtitles : Component
{
    public const int MaxLines = 4;
    public const float ShowSeconds = 3f;

    /// <summary>Sounds played at less than this share of their volume get no caption.</summary>
    public const float FaintestCaptioned = 0.05f;
    private const float FadeSeconds = 0.6f;

    // set with the scene
    public Text[] Lines = [];
    public Image[] Plates = [];
    // low on the screen, under the pause and end panels' buttons and between the on-screen sticks
    public float BottomMargin = 60f;
    public float LineSpacing = 58f;
    public float LineHeight = 50f;
    // the end panel's buttons reach down to the third line from the bottom
    public SceneObject? EndPanel;
    public int LinesUnderEndPanel = 2;

    // set by the code
    private readonly Dictionary<string, CaptionCache> cache = new(StringComparer.Ordinal);
    private readonly string[] shown = new string[MaxLines];
    private readonly CaptionCache?[] from = new CaptionCache?[MaxLines];
    private readonly float[] widths = new float[MaxLines];
    private readonly float[] ages = new float[MaxLines];
    private readonly bool[] plateOn = new bool[MaxLines];
    private Action<AudioSource, SoundClip>? onSound;
    private Action? onLanguage;
    private int count;
    private int styledSize = -1;
    private float plateAlpha = CaptionStyle.PlateAlphaFor(1);

    /// <summary>Captions on screen now.</summary>
    public int Count => count;

    /// <summary>A caption on screen, 0 the oldest.</summary>
    public string Caption(int index) => (uint)index < (uint)count ? shown[index] : throw new ArgumentOutOfRangeException(nameof(index));

    protected override void Awake()
    {
        onSound = Heard;
        onLanguage = ComposeAll;
        foreach (var key in SoundCaptions.SoundKeys()) cache[key] = new CaptionCache(key, SoundCaptions.IsStep(key));
        ComposeAll();
        for (int i = 0; i < shown.Length; i++) shown[i] = "";
    }

    // The plates are set by now however the captions were built; the first frame switches off those not needed.
    protected override void Start()
    {
        for (int i = 0; i < Math.Min(Plates.Length, MaxLines); i++) plateOn[i] = Plates[i].SceneObject.ActiveSelf;
    }

    protected override void OnEnable()
    {
        Host.Audio.SoundStarted += onSound;
        Localization.LanguageChanged += onLanguage;
    }

    protected override void OnDisable()
    {
        Host.Audio.SoundStarted -= onSound;
        Localization.LanguageChanged -= onLanguage;
    }

    protected override void Update()
    {
        if (!DesktopSettingKeys.SubtitlesOn(Settings)) count = 0;
        ApplyStyle();
        // Real time: a caption read during a pause would otherwise hang on the screen until play goes on.
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < count; i++) ages[i] += dt;
        while (count > 0 && ages[0] >= ShowSeconds) RemoveAt(0);
        while (count > Room()) RemoveAt(0);
        Show();
    }

    private void Heard(AudioSource source, SoundClip clip)
    {
        if (!DesktopSettingKeys.SubtitlesOn(Settings)) return;
        // a touch too faint to hear (an item settling where it lies) needs no words either
        if (Host.Audio.StartedVolumeScale < FaintestCaptioned) return;
        var key = SoundCaptions.KeyOf(clip.Name);
        if (key == null || !cache.TryGetValue(key, out var entry)) return;

        var distance = CaptionDistance.None;
        var direction = CaptionDirection.None;
        var setting = CaptionSetting.Open;
        var camera = Host.Rendering.ActiveCamera;
        if (camera != null)
        {
            // The listener's own body (the player's steps, what is in their hand) needs no words.
            if (Root(camera.SceneObject) == Root(source.SceneObject)) return;
            if (source.Spatial && entry.Placed)
                setting = CaptionPlacement.MeasureStep(camera.Transform.Position, camera.Transform.Forward, source.Transform.Position,
                    SoundCaptions.IsMuffled(clip.Name), out distance, out direction);
            else if (source.Spatial)
                CaptionPlacement.Measure(camera.Transform.Position, camera.Transform.Forward, source.Transform.Position, out distance, out direction);
        }
        string caption = entry.Get(Localization, setting, distance, direction);
        if (caption.Length > 0) Add(caption, entry);
    }

    private void Add(string caption, CaptionCache entry)
    {
        for (int i = 0; i < count; i++)
            if (string.Equals(shown[i], caption, StringComparison.Ordinal) || (entry.Placed && from[i] == entry))
            {
                RemoveAt(i);
                break;
            }
        while (count > 0 && count >= Room()) RemoveAt(0);
        shown[count] = caption;
        from[count] = entry;
        ages[count] = 0f;
        widths[count] = Host.UI.MeasureText(caption, FontSize());
        count++;
    }

    private void RemoveAt(int index)
    {
        for (int i = index; i < count - 1; i++)
        {
            shown[i] = shown[i + 1];
            from[i] = from[i + 1];
            ages[i] = ages[i + 1];
            widths[i] = widths[i + 1];
        }
        count--;
        shown[count] = "";
        from[count] = null;
    }

    private void ComposeAll()
    {
        foreach (var entry in cache.Values) entry.Fill(Localization);
    }

    private static SceneObject Root(SceneObject obj)
    {
        while (obj.Parent != null) obj = obj.Parent;
        return obj;
    }

    /// <summary>The player's caption size and plate; a new size measures the captions on screen again.</summary>
    private void ApplyStyle()
    {
        plateAlpha = CaptionStyle.PlateAlphaFor(DesktopSettingKeys.CaptionBackgroundOf(Settings));
        int size = DesktopSettingKeys.CaptionSizeOf(Settings);
        if (size == styledSize) return;
        styledSize = size;
        float font = CaptionStyle.FontSizeFor(size);
        for (int i = 0; i < Lines.Length; i++) Lines[i].FontSize = font;
        LineHeight = CaptionStyle.LineHeightFor(size);
        LineSpacing = LineHeight + 8f;
        for (int i = 0; i < count; i++) widths[i] = Host.UI.MeasureText(shown[i], font);
    }

    private int Room() => EndPanel is { ActiveInHierarchy: true } ? LinesUnderEndPanel : MaxLines;

    private float FontSize() => Lines.Length > 0 ? Lines[0].FontSize : 36f;

    private void Show()
    {
        int slots = Math.Min(Lines.Length, Plates.Length);
        for (int i = 0; i < slots; i++)
        {
            bool on = i < count;
            var plate = Plates[i];
            if (plateOn[i] != on)
            {
                plate.SceneObject.SetActive(on);
                plateOn[i] = on;
            }
            if (!on) continue;
            float fade = Math.Clamp((ShowSeconds - ages[i]) / FadeSeconds, 0f, 1f);
            var text = Lines[i];
            text.Content = shown[i];
            text.Color = text.Color.WithAlpha(fade);
            plate.Color = plate.Color.WithAlpha(plateAlpha * fade);
            var rect = plate.RectTransform;
            if (rect == null) continue;
            int row = count - 1 - i;
            rect.AnchoredPosition = new Vector2(0, -(BottomMargin + row * LineSpacing));
            rect.SizeDelta = new Vector2(widths[i] + CaptionStyle.PlatePadding, LineHeight);
        }
    }
}
