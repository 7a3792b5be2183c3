namespace Wakehouse.Backend.Wire;

/// <summary>Why the backend refused a request.</summary>
public enum BackendErrorCode
{
    InvalidRequest,
    UnknownTitle,
    InvalidUserName,
    UserNameTaken,
    InvalidDisplayName,
    InvalidPassword,
    WrongCredentials,
    NotLoggedIn,
    AccountNotFound,
    UnknownStatistic,
    InvalidStatisticValue,
    InvalidSocialToken,
    ServiceUnavailable,

    /// <summary>Too many log-ins or registrations in a short time; the message says how long to wait.</summary>
    TooManyRequests,

    /// <summary>A backend across the network did not answer in time.</summary>
    Timeout,

    /// <summary>A backend across the network could not be reached at all.</summary>
    Unreachable,

    /// <summary>A posted escape time came without its run file, or its run did not play back to it.</summary>
    RunNotVerified,

    /// <summary>A posted escape time came with the run file of another version of the game.</summary>
    RunOfAnotherVersion,

    /// <summary>No run file is kept for that best (it was posted before runs were verified, or there is no such best).</summary>
    RunNotKept,
}
