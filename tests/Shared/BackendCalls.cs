/*
 * Turns the asynchronous calls of GameBackendService and IBackendStore into blocking ones for
 * tests: every extension method starts the matching Async call, blocks the calling thread until it
 * ends and returns the bare result. Waiting through GetAwaiter().GetResult() rethrows the call's
 * own exception, where Result or Wait() would wrap it in an AggregateException, so a test can
 * assert the exact type. No state is kept here; whatever lasts between calls is in the service or
 * store passed in.
 */
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;

// The tests' own way to call the backend and its store one step at a time: the calls are asynchronous for the
// server's sake, and a test that waits for each answer in turn reads as the sequence of a player's requests.
namespace Wakehouse.Backend
{
    /// <summary>
    /// Lies in the namespace of the service it extends, so a using for that namespace brings these
    /// methods along.
    /// </summary>
    internal static class BackendServiceCalls
    {
        public static RegisterResult Register(this GameBackendService s, RegisterUserRequest r) => s.RegisterAsync(r).GetAwaiter().GetResult();
        public static LoginResult LoginWithUserName(this GameBackendService s, UserNameLoginRequest r) => s.LoginWithUserNameAsync(r).GetAwaiter().GetResult();
        public static LoginResult LoginWithSocialToken(this GameBackendService s, SocialTokenLoginRequest r) => s.LoginWithSocialTokenAsync(r).GetAwaiter().GetResult();
        /// <summary>
        /// A null ticket is passed on as it is, so a test can make a request that carries none.
        /// </summary>
        public static PlayerSession Authenticate(this GameBackendService s, string? ticket) => s.AuthenticateAsync(ticket).GetAwaiter().GetResult();
        public static PlayerProfileResult GetPlayerProfile(this GameBackendService s, string? ticket, PlayerProfileRequest r) => s.GetPlayerProfileAsync(ticket, r).GetAwaiter().GetResult();
        public static LeaderboardResult GetLeaderboard(this GameBackendService s, string? ticket, LeaderboardRequest r) => s.GetLeaderboardAsync(ticket, r).GetAwaiter().GetResult();
        public static StatisticsUpdateResult UpdatePlayerStatistics(this GameBackendService s, string? ticket, StatisticsUpdateRequest r) => s.UpdatePlayerStatisticsAsync(ticket, r).GetAwaiter().GetResult();
    }
}

namespace Wakehouse.Backend.Storage
{
    internal static class BackendStoreCalls
    {
        public static bool TryCreateAccount(this IBackendStore s, StoredAccount a, DateTime now) => s.TryCreateAccountAsync(a, now).GetAwaiter().GetResult();
        public static bool ReplacePassword(this IBackendStore s, string id, PasswordHash was, PasswordHash next) => s.ReplacePasswordAsync(id, was, next).GetAwaiter().GetResult();
        public static StoredAccount? FindAccount(this IBackendStore s, string id) => s.FindAccountAsync(id).GetAwaiter().GetResult();
        public static StoredAccount? FindAccountByUserName(this IBackendStore s, string name) => s.FindAccountByUserNameAsync(name).GetAwaiter().GetResult();
        public static StoredAccount? FindLinkedAccount(this IBackendStore s, SocialIdentity identity) => s.FindLinkedAccountAsync(identity).GetAwaiter().GetResult();

        /// <summary>
        /// An async method can't have an out parameter, so the store answers with a pair; the
        /// deconstruction declares account and fills created in one statement. If the call throws,
        /// created is not assigned.
        /// </summary>
        public static StoredAccount CreateLinkedAccount(this IBackendStore s, StoredAccount a, SocialIdentity identity, DateTime now, out bool created)
        {
            (var account, created) = s.CreateLinkedAccountAsync(a, identity, now).GetAwaiter().GetResult();
            return account;
        }

        /// <summary>
        /// expires comes before now and both are DateTime, so swapped arguments still compile.
        /// </summary>
        public static void SaveSession(this IBackendStore s, string hash, string id, DateTime expires, DateTime now) => s.SaveSessionAsync(hash, id, expires, now).GetAwaiter().GetResult();
        public static string? FindSessionPlayer(this IBackendStore s, string hash, DateTime now) => s.FindSessionPlayerAsync(hash, now).GetAwaiter().GetResult();
        public static IReadOnlyList<int> KeepBests(this IBackendStore s, string id, IReadOnlyList<PeriodValue> values, DateTime now) => s.KeepBestsAsync(id, values, now).GetAwaiter().GetResult();
        public static IReadOnlyList<RankedValue> ReadBoard(this IBackendStore s, string statistic, string period, int start, int count) => s.ReadBoardAsync(statistic, period, start, count).GetAwaiter().GetResult();
    }
}
