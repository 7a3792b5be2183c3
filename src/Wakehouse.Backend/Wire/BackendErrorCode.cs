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
}
