/*
 * Classifies failures for BackendError, whose report prints the value's name, so renaming a value
 * changes the reported text.
 */
namespace Wakehouse.Game.Platform;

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
}
