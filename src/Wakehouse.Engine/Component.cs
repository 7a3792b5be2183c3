using System.Numerics;

namespace Wakehouse.Engine;

/// <summary>
/// Behaviour attached to a scene object. Life: awake when its object is first active, enabled, started
/// once before its first frame, then per frame and per fixed step while enabled and active.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal SceneObject? SceneObjectOrNull { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal int RegistrationIndex { get; set; }
    internal ComponentTraits Traits { get; set; } = null!;

    public SceneObject SceneObject => SceneObjectOrNull ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public GameHost Host => SceneObject.Host;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }

    public GameTime Time => Host.Time;
    public GameRandom Random => Host.Random;
    public Log Log => Host.Log;
    public SettingsStore Settings => Host.Settings;
    public LocalizationService Localization => Host.Localization;
    public ResourceRegistry Resources => Host.Resources;
    public InputState Input => Host.Input;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObjectOrNull != null && !IsDestroyed) Host.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObjectOrNull is { ActiveInHierarchy: true, IsLiveInScene: true };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A body (rigid body or character controller) began to overlap one of this object's trigger volumes, or this object's body entered a volume.</summary>
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }

    /// <summary>Starts a timed sequence on this component; its first step runs at once, inside this call.</summary>
    public TimedSequence? StartSequence(IEnumerator<Wait> routine) => Host.Sequences.Start(this, routine);

    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Host.Sequences.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => Host.Sequences.Invoke(this, methodName, delaySeconds);

    public void CancelInvoke() => Host.Sequences.CancelInvokes(this);

    protected static Vector3 V(float x, float y, float z) => new(x, y, z);
}
