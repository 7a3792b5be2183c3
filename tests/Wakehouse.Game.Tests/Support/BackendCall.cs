using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Tests;

/// <summary>One request a component sent to the fake backend, with its answer still in the test's hands.</summary>
internal sealed class BackendCall(string kind, object request, Action succeed, Action<BackendError> fail, Action<Action> post)
{
    public string Kind { get; } = kind;
    public object Request { get; } = request;

    public void Answer() => post(succeed);

    public void Refuse(string message, BackendErrorCode code = BackendErrorCode.InvalidRequest) =>
        post(() => fail(new BackendError(Kind, code, message)));
}
