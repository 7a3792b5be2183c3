namespace Wakehouse.Game.Platform;

/// <summary>Whether the analytics service can take events, and if not, why not. Reported by name.</summary>
public enum AnalyticsDependencyStatus
{
    Available,

    /// <summary>No analytics service is installed.</summary>
    UnavailableMissing,

    /// <summary>The place the events go to does not exist and could not be made.</summary>
    UnavailableNoFolder,

    /// <summary>The place exists but events cannot be written there.</summary>
    UnavailableNotWritable,

    UnavailableOther,
}
