namespace Wakehouse.Game.Platform;

/// <summary>A refused or failed backend request. Its texts never hold a password, a token or a session ticket.</summary>
public sealed class BackendError
{
    public BackendError(string operation, BackendErrorCode code, string message)
    {
        Operation = operation;
        Code = code;
        Message = message;
    }

    /// <summary>The request that failed, "Login with user name".</summary>
    public string Operation { get; }

    public BackendErrorCode Code { get; }

    /// <summary>What went wrong, in a sentence a developer reading the log understands.</summary>
    public string Message { get; }

    /// <summary>The full text of the error: request, kind and message.</summary>
    public string GenerateReport() => $"{Operation} failed ({Code}): {Message}";

    public override string ToString() => GenerateReport();
}
