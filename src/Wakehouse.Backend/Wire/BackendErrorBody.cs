namespace Wakehouse.Backend.Wire;

/// <summary>What the server answers instead of a result: why, in a code and a sentence. Never a stack trace, a password or a token.</summary>
public sealed record BackendErrorBody(BackendErrorCode Code, string Message);
