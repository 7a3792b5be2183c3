namespace Wakehouse.Engine.Animation;

/// <summary>A callback a timeline makes once per play when its time passes <see cref="Time"/>.</summary>
public readonly record struct TimelineEvent(float Time, Action Callback);
