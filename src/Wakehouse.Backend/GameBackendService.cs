/*
 * Turns requests into store operations: it checks a request's fields, hashes or verifies
 * passwords, and answers with results or a coded refusal. Registration and the two log-ins end in
 * OpenSessionAsync, which hands out a random ticket and stores only its hash. Later calls bring
 * that ticket back; AuthenticateAsync turns it into a PlayerSession, and the overloads taking a
 * ticket do this before passing on to those taking a session. Posts go through value checks, then
 * the optional run check, and only then reach the store. The store, the hasher and the memory of
 * recent log-ins are shared by all calls on one instance.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Backend;

/// <summary>
/// The backend's rules over a store: registration, the three logins, sessions, profiles, boards and posts.
/// Every call either does all it should or refuses with a <see cref="BackendException"/> and changes nothing.
/// Calls are slow (password hashing, the database) and asynchronous; hashing runs on its own bounded pool. Safe for concurrent callers.
/// </summary>
public sealed class GameBackendService
{
    public const int MaxBoardSlice = 100;
    public const int MaxStatisticsPerPost = 16;

    private readonly IBackendStore store;
    private readonly BackendTitle title;
    /// <summary>
    /// Null means social log-ins are refused with InvalidSocialToken before any token is looked at.
    /// </summary>
    private readonly ISocialTokenVerifier? social;
    private readonly BackendOptions options;
    private readonly PasswordHasher hasher;
    /// <summary>
    /// Lives in this instance's memory, so a new instance starts with none and each player's first
    /// log-in there pays the full hash.
    /// </summary>
    private readonly RecentLogins recent;

    public GameBackendService(IBackendStore store, BackendTitle title, ISocialTokenVerifier? social = null, BackendOptions? options = null)
    {
        this.store = store;
        this.title = title;
        this.social = social;
        this.options = options ?? new BackendOptions();
        // No pool is passed, so hashing queues on HashingPool.Shared together with that of any
        // other service in the process. An iteration count outside the hasher's range throws here,
        // when the service is built, not at the first log-in.
        hasher = new PasswordHasher(this.options.PasswordIterations);
        recent = new RecentLogins(this.options.RememberLogins, this.options.UtcClock);
    }

    public BackendTitle Title => title;

    /// <summary>
    /// The checks run from cheap to dear: fields first, then one lookup, then the slow hash, and
    /// the insert last. A refusal at any of these steps leaves no account behind.
    /// </summary>
    public async Task<RegisterResult> RegisterAsync(RegisterUserRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CheckTitle(request.TitleId);
        if (request.RequireBothUserNameAndEmail)
            throw new BackendException(BackendErrorCode.InvalidRequest, "This backend keeps no e-mail addresses; register with a user name alone");
        if (!AccountRules.IsValidUserName(request.UserName))
            throw new BackendException(BackendErrorCode.InvalidUserName,
                $"A user name is {AccountRules.MinUserNameLength} to {AccountRules.MaxUserNameLength} letters, digits or underscores");
        // A display name is optional: null passes and is stored as null, while any given text,
        // even an empty one, must meet the rules.
        if (request.DisplayName != null && !AccountRules.IsValidDisplayName(request.DisplayName))
            throw new BackendException(BackendErrorCode.InvalidDisplayName,
                $"A display name is 1 to {AccountRules.MaxDisplayNameLength} characters, with a visible one, no control, format or direction characters and at most {AccountRules.MaxMarksPerLetter} marks on a letter");
        if (!AccountRules.IsValidPassword(request.Password))
            throw new BackendException(BackendErrorCode.InvalidPassword,
                $"A password is {AccountRules.MinPasswordLength} to {AccountRules.MaxPasswordLength} characters");
        // Saves hashing a password for a name that cannot be had; the insert below still decides a race.
        if (await store.FindAccountByUserNameAsync(request.UserName!) != null) throw NameTaken(request.UserName);

        // Read once, so the account and its first session carry the same time however long the
        // hash waits in the queue.
        var now = Now();
        var account = new StoredAccount
        {
            PlayerId = NewPlayerId(),
            UserName = request.UserName,
            DisplayName = request.DisplayName,
            Password = await hasher.HashAsync(request.Password!),
        };
        // The store's own answer settles two registrations of one name that both passed the lookup
        // above: the one told false gets the same refusal as if the lookup had found the name.
        if (!await store.TryCreateAccountAsync(account, now)) throw NameTaken(request.UserName!);
        // Comes after the insert, so only a password that was really stored is remembered. The
        // player's next log-in within RememberLogins, 15 minutes by default, then skips the hash.
        recent.Remember(account.PlayerId, account.Password, request.Password!);
        var (ticket, expires) = await OpenSessionAsync(account.PlayerId, now);
        return new RegisterResult { PlayerId = account.PlayerId, UserName = request.UserName, SessionTicket = ticket, SessionExpiresUtc = expires };
    }

    public async Task<LoginResult> LoginWithUserNameAsync(UserNameLoginRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CheckTitle(request.TitleId);
        string password = request.Password ?? "";
        // Bounds the text that reaches the hasher. The refusal is the one a wrong password gets,
        // and it comes before the account lookup, so it is the same for known and unknown names.
        if (password.Length > AccountRules.MaxPasswordLength) throw WrongCredentials();
        // A name that breaks the rules is not looked up. It leaves account null and goes on to the
        // full hash like a name nobody has.
        var account = AccountRules.IsValidUserName(request.UserName) ? await store.FindAccountByUserNameAsync(request.UserName!) : null;
        // An unknown name costs the same hashing as a known one, so the answer's timing tells nothing; only a
        // right password is ever answered from memory, and a right password is answered anyway.
        if (account?.Password == null || !recent.Recalls(account.PlayerId, account.Password, password))
        {
            // VerifyAsync must stay on the left: with the null test first, an unknown name would
            // be refused without hashing. An account made by a social log-in has no password and
            // is refused here as well. Past this line both account and its Password are non-null,
            // because Verify says yes only to a stored hash it can use.
            if (!await hasher.VerifyAsync(password, account?.Password) || account == null) throw WrongCredentials();
            recent.Remember(account.PlayerId, account.Password!, password);
            if (PasswordHasher.IsOlderKind(account.Password!)) await HashAgainAsync(account, password);
        }
        // The clock is read after the hashing, so time spent waiting in the queue does not shorten
        // the session.
        var (ticket, expires) = await OpenSessionAsync(account.PlayerId, Now());
        return new LoginResult { PlayerId = account.PlayerId, SessionTicket = ticket, SessionExpiresUtc = expires };
    }

    // A hash of an older kind is made again while the password is at hand, so that an old account ends up as costly to
    // crack as a new one, and checking it takes no longer than checking a name no one has (which would tell it exists).
    private async Task HashAgainAsync(StoredAccount account, string password)
    {
        var next = await hasher.HashAsync(password);
        // The old hash goes along so that the store can tell whether it is still the current one.
        // When the store answers false, the log-in still succeeds and the entry remembered under
        // the old salt stays. When it answers true, the entry must be made anew, since Recalls
        // compares salts and would miss the old one.
        if (await store.ReplacePasswordAsync(account.PlayerId, account.Password!, next)) recent.Remember(account.PlayerId, next, password);
    }

    public async Task<LoginResult> LoginWithSocialTokenAsync(SocialTokenLoginRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        CheckTitle(request.TitleId);
        if (social == null) throw new BackendException(BackendErrorCode.InvalidSocialToken, "This backend accepts no social logins");
        if (string.IsNullOrEmpty(request.AccessToken)) throw new BackendException(BackendErrorCode.InvalidSocialToken, "The social login sent no access token");
        // One reading serves the token check, the new account and the session, so a token cannot
        // be live for one step and expired for the next.
        var now = Now();
        // A bad token throws out of Verify, so nothing below runs without a proven identity.
        var identity = social.Verify(request.AccessToken, now);
        var account = await store.FindLinkedAccountAsync(identity);
        bool created = false;
        if (account == null)
        {
            // Without CreateAccount an unknown identity is only reported, which lets a client ask
            // the player before an account is made.
            if (!request.CreateAccount) throw new BackendException(BackendErrorCode.AccountNotFound, "No account is linked to this social identity");
            (account, created) = await store.CreateLinkedAccountAsync(new StoredAccount { PlayerId = NewPlayerId() }, identity, now);
        }
        // Uses the id of the account the store returned, not the one generated for the call:
        // created may come back false, and the session must then belong to the account already
        // linked.
        var (ticket, expires) = await OpenSessionAsync(account.PlayerId, now);
        return new LoginResult { PlayerId = account.PlayerId, SessionTicket = ticket, SessionExpiresUtc = expires, NewlyCreated = created };
    }

    /// <summary>The player of a live session; a <see cref="BackendException"/> (not logged in) otherwise.</summary>
    public async Task<PlayerSession> AuthenticateAsync(string? sessionTicket) => new(await RequireSessionAsync(sessionTicket));

    public async Task<PlayerProfileResult> GetPlayerProfileAsync(string? sessionTicket, PlayerProfileRequest request)
    {
        // Tested before the ticket, so a null request fails without a session lookup.
        ArgumentNullException.ThrowIfNull(request);
        return await GetPlayerProfileAsync(await AuthenticateAsync(sessionTicket), request);
    }

    public async Task<PlayerProfileResult> GetPlayerProfileAsync(PlayerSession session, PlayerProfileRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Needed even when another player's profile is asked for, because it is what refuses a
        // default PlayerSession.
        string self = PlayerOf(session);
        // A null PlayerId means the caller's own profile.
        var account = await store.FindAccountAsync(request.PlayerId ?? self)
            ?? throw new BackendException(BackendErrorCode.AccountNotFound, "No such player");
        // A null DisplayName has two meanings for the client: the request did not ask for it, or
        // the player has none.
        return new PlayerProfileResult
        {
            PlayerProfile = new BackendPlayerProfile
            {
                PlayerId = account.PlayerId,
                DisplayName = request.ShowDisplayName ? account.DisplayName : null,
            },
        };
    }

    public async Task<LeaderboardResult> GetLeaderboardAsync(string? sessionTicket, LeaderboardRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return await GetLeaderboardAsync(await AuthenticateAsync(sessionTicket), request);
    }

    /// <summary>Any player's session reads every board.</summary>
    public async Task<LeaderboardResult> GetLeaderboardAsync(PlayerSession session, LeaderboardRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Called only for its refusal of a default session; the board does not depend on who reads
        // it.
        PlayerOf(session);
        var statistic = FindStatistic(request.StatisticName);
        if (request.StartPosition < 0) throw new BackendException(BackendErrorCode.InvalidRequest, "A board starts at position 0 or later");
        if (request.MaxResultsCount is < 1 or > MaxBoardSlice)
            throw new BackendException(BackendErrorCode.InvalidRequest, $"A board is read 1 to {MaxBoardSlice} entries at a time");
        // The period comes from the present time, so a request reaches only the current month's or
        // day's board.
        var rows = await store.ReadBoardAsync(statistic.Name, statistic.PeriodOf(Now()), request.StartPosition, request.MaxResultsCount);
        var entries = new LeaderboardEntry[rows.Count];
        // Positions count from 0 over the whole board, not the slice: with StartPosition 20, the
        // third row (i = 2) gets position 22. No rows give an empty list, not a refusal.
        for (int i = 0; i < rows.Count; i++)
            entries[i] = new LeaderboardEntry
            {
                Position = request.StartPosition + i,
                PlayerId = rows[i].PlayerId,
                DisplayName = rows[i].DisplayName,
                StatValue = rows[i].Value,
            };
        return new LeaderboardResult { Leaderboard = entries };
    }

    public async Task<StatisticsUpdateResult> UpdatePlayerStatisticsAsync(string? sessionTicket, StatisticsUpdateRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return await UpdatePlayerStatisticsAsync(await AuthenticateAsync(sessionTicket), request);
    }

    /// <summary>Posts to the session's own player only.</summary>
    public async Task<StatisticsUpdateResult> UpdatePlayerStatisticsAsync(PlayerSession session, StatisticsUpdateRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        string player = PlayerOf(session);
        var list = request.Statistics;
        if (list == null || list.Count == 0) throw new BackendException(BackendErrorCode.InvalidRequest, "The post names no statistic");
        if (list.Count > MaxStatisticsPerPost)
            throw new BackendException(BackendErrorCode.InvalidRequest, $"A post holds at most {MaxStatisticsPerPost} statistics");
        // One time for the whole post, so a post made around midnight cannot put its entries into
        // different days or months.
        var now = Now();
        var values = new PeriodValue[list.Count];
        // The whole list is checked before anything is stored, so one bad entry refuses the entire
        // post.
        for (int i = 0; i < list.Count; i++)
        {
            var update = list[i] ?? throw new BackendException(BackendErrorCode.InvalidRequest, "The post holds an empty entry");
            var statistic = FindStatistic(update.StatisticName);
            if (update.Value <= 0)
                throw new BackendException(BackendErrorCode.InvalidStatisticValue,
                    string.Create(CultureInfo.InvariantCulture, $"'{statistic.Name}' takes a positive number of seconds, not {update.Value}"));
            values[i] = new PeriodValue(statistic.Name, statistic.PeriodOf(now), update.Value);
        }
        // With no verifier configured run stays null: the posted times are taken, any run sent
        // along is ignored, and none is kept.
        byte[]? run = options.RunVerifier is { } verifier ? await VerifyAsync(verifier, request, values) : null;
        // bests is read by index below, so the store must answer with one best for each value, in
        // the same order.
        var bests = await store.KeepBestsAsync(player, values, now);
        // A run is kept only where the posted time is now the best. If the store answers 300 to a
        // posted 320, that run is dropped; if it answers 290 to a posted 290, the run is kept,
        // also when it only equals an earlier best.
        if (run != null)
            for (int i = 0; i < values.Length; i++)
                if (bests[i] == values[i].Value) await store.KeepRunAsync(player, values[i], run);
        var result = new StatisticBest[values.Length];
        for (int i = 0; i < values.Length; i++)
            result[i] = new StatisticBest { StatisticName = values[i].StatisticName, Posted = values[i].Value, Best = bests[i] };
        return new StatisticsUpdateResult { Statistics = result };
    }

    /// <summary>
    /// The time stands only when the run it was played in plays back to it: a win at the run's own level and exit,
    /// ending with that escape time. Nothing is stored otherwise.
    /// </summary>
    private static async Task<byte[]> VerifyAsync(Runs.IRunVerifier verifier, StatisticsUpdateRequest request, PeriodValue[] values)
    {
        if (string.IsNullOrEmpty(request.Run)) throw new BackendException(BackendErrorCode.RunNotVerified, "An escape time is posted with the run file it was played in");
        byte[] run;
        // Base64 writes each started group of 3 bytes as 4 characters, so a limit of 10 bytes
        // would give (10 + 2) / 3 * 4 = 16 characters. Testing the text length refuses an
        // oversized run before memory is taken to decode it.
        if (request.Run.Length > (BackendRoutes.MaxRunBytes + 2) / 3 * 4)
            throw new BackendException(BackendErrorCode.RunNotVerified, $"A run file is at most {BackendRoutes.MaxRunBytes / 1024} KB");
        try { run = Convert.FromBase64String(request.Run); }
        catch (FormatException) { throw new BackendException(BackendErrorCode.RunNotVerified, "The run file is not written in base64"); }
        var check = await verifier.CheckAsync(run);
        // Only Verified leads to a return. Any verdict not named here falls to the default and is
        // refused, so a newly added one cannot let a run through by accident.
        switch (check.Verdict)
        {
            case Runs.RunCheckVerdict.OtherGameVersion:
                throw new BackendException(BackendErrorCode.RunOfAnotherVersion, "The run was played on another version of the game: " + check.Message);
            case Runs.RunCheckVerdict.Verified:
                // One run has one escape time, so all entries of a post must carry it. For a run
                // of 412 s, a monthly 412 with a daily 412 passes, while 412 with 400 is refused
                // as a whole.
                foreach (var v in values)
                    if (v.Value != check.EscapeSeconds)
                        throw new BackendException(BackendErrorCode.RunNotVerified,
                            string.Create(CultureInfo.InvariantCulture, $"The run's escape time is {check.EscapeSeconds} s, not the {v.Value} s posted"));
                return run;
            default:
                throw new BackendException(BackendErrorCode.RunNotVerified, "The run does not verify: " + check.Message);
        }
    }

    /// <summary>The run file of a player's best on a board as it stands this period, for any logged-in player to watch.</summary>
    public async Task<BestRunResult> GetBestRunAsync(PlayerSession session, BestRunRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        PlayerOf(session);
        var statistic = FindStatistic(request.StatisticName);
        // Unlike a profile request, a missing player does not fall back to the caller.
        if (string.IsNullOrEmpty(request.PlayerId)) throw new BackendException(BackendErrorCode.InvalidRequest, "The request names no player");
        // Looks in the current period only, so a run kept for last month's best is answered with
        // RunNotKept.
        var kept = await store.ReadRunAsync(request.PlayerId, statistic.Name, statistic.PeriodOf(Now()))
            ?? throw new BackendException(BackendErrorCode.RunNotKept, "No run is kept for that best");
        return new BestRunResult { StatisticName = statistic.Name, PlayerId = request.PlayerId, StatValue = kept.Value, Run = Convert.ToBase64String(kept.Run) };
    }

    public async Task<BestRunResult> GetBestRunAsync(string? sessionTicket, BestRunRequest request) =>
        await GetBestRunAsync(await AuthenticateAsync(sessionTicket), request);

    // ---- helpers ----

    private DateTime Now() => DateTime.SpecifyKind(options.UtcClock(), DateTimeKind.Utc);

    /// <summary>
    /// Used by registration and both log-ins, the calls made without a session. The comparison is
    /// exact: "Wakehouse" does not match "wakehouse", and null matches nothing.
    /// </summary>
    private void CheckTitle(string? titleId)
    {
        if (!string.Equals(titleId, title.TitleId, StringComparison.Ordinal))
            throw new BackendException(BackendErrorCode.UnknownTitle, "The title id is not one this backend serves");
    }

    /// <summary>
    /// Turns the title's null for a missing or unknown name into a refusal, so callers can use the
    /// result unchecked.
    /// </summary>
    private StatisticDefinition FindStatistic(string? name) =>
        title.FindStatistic(name) ?? throw new BackendException(BackendErrorCode.UnknownStatistic, "The title has no statistic of that name");

    /// <summary>A session made by <see cref="Authenticate"/>; the default one is nobody's.</summary>
    private static string PlayerOf(PlayerSession session) =>
        session.PlayerId ?? throw new BackendException(BackendErrorCode.NotLoggedIn, "No player is logged in");

    /// <summary>
    /// The store knows tickets only by their hash, so the ticket must pass through the same
    /// HashTicket as when it was saved. Changing that function would log every player out.
    /// </summary>
    private async Task<string> RequireSessionAsync(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket)) throw new BackendException(BackendErrorCode.NotLoggedIn, "No player is logged in");
        return await store.FindSessionPlayerAsync(HashTicket(ticket), Now())
            ?? throw new BackendException(BackendErrorCode.NotLoggedIn, "The session has expired or is not known; log in again");
    }

    private async Task<(string Ticket, DateTime Expires)> OpenSessionAsync(string playerId, DateTime now)
    {
        // 32 random bytes become 43 characters that need no escaping in a URL. The plain ticket
        // exists only in this return value and cannot be read back from the store.
        string ticket = System.Buffers.Text.Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        // The end is fixed when the session opens, 24 hours on by default; authenticating does not
        // move it.
        var expires = now + options.SessionLifetime;
        await store.SaveSessionAsync(HashTicket(ticket), playerId, expires, now);
        return (ticket, expires);
    }

    /// <summary>A stolen copy of the database then holds no ticket that could be used.</summary>
    internal static string HashTicket(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));

    /// <summary>
    /// 8 random bytes, written as 16 upper-case hex digits.
    /// </summary>
    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    private static BackendException NameTaken(string userName) =>
        new(BackendErrorCode.UserNameTaken, $"The user name '{userName}' is taken");

    /// <summary>
    /// One refusal for an unknown name, a wrong or overlong password and an account without a
    /// password, so the answer's text does not show which it was.
    /// </summary>
    private static BackendException WrongCredentials() =>
        new(BackendErrorCode.WrongCredentials, "The user name or password is not correct");
}
