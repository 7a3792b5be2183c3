/*
 * Exercises the game backend service and its SQLite store: accounts, passwords, sessions,
 * leaderboards, damaged files and callers that arrive together. The tests mostly go through
 * TestBackend, whose Register, Login, Post and Board wrap the service, and whose Refusal runs a
 * call that must fail and returns its error code. Registering or logging in gives a session
 * ticket, which posts and board reads then need. Tests set the time through backend.Now, which
 * decides whether a session is still valid and which day or month a post belongs to.
 */
using Microsoft.Data.Sqlite;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Tests;

public sealed class GameBackendServiceTests : IDisposable
{
    private readonly TestBackend backend = new();

    public void Dispose() => backend.Dispose();

    [Fact]
    public void A_registered_account_logs_in_with_its_password_only()
    {
        var registered = backend.Register("Player1403271234567");
        Assert.Matches("^[0-9A-F]{16}$", registered.PlayerId);

        // Lower case finds the same account, so user names are matched without regard to case. The
        // new login also gets a ticket of its own.
        var login = backend.Login("player1403271234567");
        Assert.Equal(registered.PlayerId, login.PlayerId);
        Assert.NotEqual(registered.SessionTicket, login.SessionTicket);

        Assert.Equal(BackendErrorCode.WrongCredentials, TestBackend.Refusal(() => backend.Login("Player1403271234567", "wrong-password")));
        // The message names both the user name and the password, so it does not reveal that the
        // account is missing.
        var unknown = Assert.Throws<BackendException>(() => backend.Login("NobodyHere"));
        Assert.Equal("The user name or password is not correct", unknown.Message);
    }

    [Fact]
    public void A_taken_user_name_is_refused_whatever_its_case_and_the_first_account_stays()
    {
        backend.Register("Night_Owl");
        var taken = Assert.Throws<BackendException>(() => backend.Register("night_owl", "AnotherPassword99"));
        Assert.Equal(BackendErrorCode.UserNameTaken, taken.Code);
        Assert.Contains("taken", taken.Message);

        // The first password still works and the second does not, so the refused registration has
        // changed nothing in the account.
        backend.Login("Night_Owl");
        Assert.Equal(BackendErrorCode.WrongCredentials, TestBackend.Refusal(() => backend.Login("Night_Owl", "AnotherPassword99")));
    }

    /// <summary>
    /// The rows are a name of 2 characters (too short), one of 21 (too long), a space, SQL text, a
    /// letter outside ASCII, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("ab")]
    [InlineData("abcdefghijklmnopqrstu")]
    [InlineData("has space")]
    [InlineData("Robert'); DROP TABLE accounts;--")]
    [InlineData("ümlaut")]
    [InlineData("")]
    public void A_user_name_outside_the_rule_is_refused_and_nothing_is_made(string userName)
    {
        Assert.Equal(BackendErrorCode.InvalidUserName, TestBackend.Refusal(() => backend.Register(userName)));
        Assert.Null(backend.Store.FindAccountByUserName(userName));
        // A good name still registers afterwards, so the accounts table has survived the SQL text.
        backend.Register("Still_Works_1");
    }

    [Fact]
    public void Every_login_and_registration_names_the_title()
    {
        var wrong = "someone-elses-title";
        Assert.Equal(BackendErrorCode.UnknownTitle, TestBackend.Refusal(() => backend.Service.Register(
            new RegisterUserRequest { TitleId = wrong, UserName = "Player1", Password = TestBackend.Password })));
        Assert.Null(backend.Store.FindAccountByUserName("Player1"));
        // The account now exists with the right password, so only the title can be the reason for
        // refusing the next login.
        backend.Register("Player1");
        Assert.Equal(BackendErrorCode.UnknownTitle, TestBackend.Refusal(() => backend.Service.LoginWithUserName(
            new UserNameLoginRequest { TitleId = wrong, UserName = "Player1", Password = TestBackend.Password })));
        Assert.Equal(BackendErrorCode.UnknownTitle, TestBackend.Refusal(() => backend.Service.LoginWithSocialToken(
            new SocialTokenLoginRequest { TitleId = wrong, AccessToken = "x", CreateAccount = true })));
    }

    [Fact]
    public void Passwords_are_kept_only_as_salted_slow_hashes()
    {
        // Both accounts use one password, so only different salts can make the two hashes differ.
        backend.Register("First_One", "SamePassword123");
        backend.Register("Second_One", "SamePassword123");
        var first = backend.Store.FindAccountByUserName("First_One")!.Password!;
        var second = backend.Store.FindAccountByUserName("Second_One")!.Password!;
        Assert.Equal(TestBackend.FastIterations, first.Iterations);
        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);

        // The store is closed and the pooled connections dropped before the files are read. Each
        // file in the folder is searched, whatever its name, and a password in ASCII would show up
        // unchanged in the decoded text.
        backend.Store.Dispose();
        SqliteConnection.ClearAllPools();
        var everything = string.Concat(Directory.GetFiles(backend.Folder).Select(f => System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f))));
        Assert.DoesNotContain("SamePassword123", everything);
        // Argon2id over 7 MiB at 5 passes or more, one of the settings current guidance gives
        Assert.True(new BackendOptions().PasswordIterations >= 5);
        Assert.Equal(7 * 1024, PasswordHasher.MemoryKibibytes);
        Assert.Equal(PasswordHasher.HashBytes, first.Hash.Length);
    }

    [Fact]
    public void An_older_kind_of_hash_is_made_again_at_the_first_right_log_in()
    {
        // The older hash, PBKDF2 with SHA-512, is built by hand because registering would make the
        // current kind.
        var salt = System.Security.Cryptography.RandomNumberGenerator.GetBytes(PasswordHasher.SaltBytes);
        var old = new PasswordHash(2_000, salt, System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(
            TestBackend.Password, salt, 2_000, System.Security.Cryptography.HashAlgorithmName.SHA512, PasswordHasher.Sha512HashBytes));
        Assert.True(backend.Store.TryCreateAccount(new StoredAccount { PlayerId = "00000000000000A1", UserName = "Old_Timer", DisplayName = "Old_Timer", Password = old }, backend.Now));

        // A failed login must leave the old hash alone: hashing the wrong password again would
        // lock the owner out and let that password in.
        Assert.Equal(BackendErrorCode.WrongCredentials, TestBackend.Refusal(() => backend.Login("Old_Timer", "WrongHorse12345")));
        Assert.Equal(old.Hash, backend.Store.FindAccount("00000000000000A1")!.Password!.Hash);

        // A right login is the moment when the plain password is at hand and known to match, so
        // the hash can be replaced then, with a fresh salt.
        backend.Login("Old_Timer");
        var kept = backend.Store.FindAccount("00000000000000A1")!.Password!;
        Assert.Equal((PasswordHasher.HashBytes, TestBackend.FastIterations), (kept.Hash.Length, kept.Iterations));
        Assert.NotEqual(old.Salt, kept.Salt);
        // The replaced hash has to behave like any other: the right password passes and the wrong
        // one is refused.
        backend.Login("Old_Timer");
        Assert.Equal(BackendErrorCode.WrongCredentials, TestBackend.Refusal(() => backend.Login("Old_Timer", "WrongHorse12345")));
    }

    [Fact]
    public void The_default_hash_strength_registers_and_checks_a_password()
    {
        // The shared backend hashes with FastIterations to keep the tests quick, so the default
        // strength needs a backend of its own.
        using var strong = new TestBackend(iterations: BackendOptions.DefaultPasswordIterations);
        strong.Register("Strong_Player");
        Assert.Equal(BackendOptions.DefaultPasswordIterations, strong.Store.FindAccountByUserName("Strong_Player")!.Password!.Iterations);
        strong.Login("Strong_Player");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_time_that_is_not_a_positive_number_of_seconds_is_refused_and_nothing_is_posted(int value)
    {
        var ticket = backend.Register("Player_A").SessionTicket;
        // A valid 90 travels in the same request as the bad value. The request is refused as a
        // whole, so every value has to be checked before any is stored.
        var refused = Assert.Throws<BackendException>(() => backend.Post(ticket, (LeaderboardStatistics.MonthlyRed, 90), (LeaderboardStatistics.DailyRed, value)));
        Assert.Equal(BackendErrorCode.InvalidStatisticValue, refused.Code);
        Assert.Contains("positive number of seconds", refused.Message);
        Assert.Empty(backend.Board(ticket));
    }

    [Fact]
    public void Unknown_statistics_and_missing_sessions_are_refused()
    {
        var ticket = backend.Register("Player_A").SessionTicket;
        Assert.Equal(BackendErrorCode.UnknownStatistic, TestBackend.Refusal(() => backend.Post(ticket, ("Fastest cake", 10))));
        Assert.Equal(BackendErrorCode.UnknownStatistic, TestBackend.Refusal(() => backend.Board(ticket, "Fastest cake")));

        Assert.Equal(BackendErrorCode.NotLoggedIn, TestBackend.Refusal(() => backend.Post(null, (LeaderboardStatistics.MonthlyRed, 10))));
        Assert.Equal(BackendErrorCode.NotLoggedIn, TestBackend.Refusal(() => backend.Post("made-up-ticket", (LeaderboardStatistics.MonthlyRed, 10))));
        // The ticket is the one that worked before; two days later its session has run out.
        backend.Now += TimeSpan.FromDays(2);
        Assert.Equal(BackendErrorCode.NotLoggedIn, TestBackend.Refusal(() => backend.Board(ticket)));
    }

    [Fact]
    public void Each_player_keeps_their_fastest_time()
    {
        var ticket = backend.Register("Player_A").SessionTicket;
        backend.Post(ticket, 300);
        backend.Post(ticket, 200);
        // 250 is slower than the 200 already kept, so the answer reports 250 as posted and 200 as
        // best. This short form of Post sends the time to both statistics, hence the two results.
        var result = backend.Post(ticket, 250);

        Assert.Equal([200, 200], result.Statistics.Select(s => s.Best));
        Assert.Equal("Statistics updated: Monthly best red door escape posted 250, best 200; Daily best escape red door times posted 250, best 200", result.ToString());
        Assert.Equal(200, Assert.Single(backend.Board(ticket)).StatValue);
    }

    [Fact]
    public void The_board_lists_the_fastest_first_in_slices()
    {
        string ticket = "";
        // Sorted, these are 60, 80, 90, 120, 150, 230, 300, 410, 500, 640, 700 and 999. The first
        // ten end at 640, and 60 stands at index 5, so Runner_5 leads.
        int[] times = [500, 120, 300, 90, 700, 60, 410, 230, 80, 640, 150, 999];
        for (int i = 0; i < times.Length; i++)
        {
            ticket = backend.Register("Runner_" + i).SessionTicket;
            backend.Post(ticket, times[i]);
        }

        var top = backend.Board(ticket);
        Assert.Equal(times.Order().Take(10), top.Select(e => e.StatValue));
        Assert.Equal(Enumerable.Range(0, 10), top.Select(e => e.Position));
        Assert.Equal("Runner_5", top[0].DisplayName);

        // Asking for ten from position 10 gives only the two that are left, and they keep their
        // positions on the whole board, 10 and 11.
        var rest = backend.Board(ticket, start: 10, count: 10);
        Assert.Equal([(10, 700), (11, 999)], rest.Select(e => (e.Position, e.StatValue)));
        Assert.Equal(BackendErrorCode.InvalidRequest, TestBackend.Refusal(() => backend.Board(ticket, count: 1000)));
    }

    [Fact]
    public void The_daily_best_starts_afresh_each_utc_day_and_the_monthly_each_utc_month()
    {
        // One minute before midnight UTC and not on the month's last day, so the next step changes
        // the day but not the month.
        backend.Now = new DateTime(2026, 3, 30, 23, 59, 0, DateTimeKind.Utc);
        var ticket = backend.Register("Player_A").SessionTicket;
        backend.Post(ticket, 100);

        backend.Now = new DateTime(2026, 3, 31, 0, 1, 0, DateTimeKind.Utc);
        backend.Post(ticket, 200);
        // The new day knows nothing of the 100, so the slower 200 is its best, while the month
        // still keeps 100.
        Assert.Equal(200, Assert.Single(backend.Board(ticket, LeaderboardStatistics.DailyRed)).StatValue);
        Assert.Equal(100, Assert.Single(backend.Board(ticket, LeaderboardStatistics.MonthlyRed)).StatValue);

        backend.Now = new DateTime(2026, 4, 1, 0, 1, 0, DateTimeKind.Utc);
        // More than 24 hours have passed since the registration, so a new login provides a live
        // ticket; otherwise the read could be refused instead of coming back empty.
        ticket = backend.Login("Player_A").SessionTicket;
        Assert.Empty(backend.Board(ticket, LeaderboardStatistics.MonthlyRed));
    }

    [Theory]
    [InlineData("Zoë", true)]
    [InlineData("Ze\u0301\u0308 Noe\u0308l", true)] // two marks on a letter, as some languages write
    [InlineData("夜のフクロウ", true)]
    [InlineData("Owl 🦉", true)]
    [InlineData("Mara\u202Eevil", false)] // turns the rest of the row around
    [InlineData("\u2066Mara", false)]
    [InlineData("\u200B\u200B\u200B", false)] // nothing to see
    [InlineData("Mara\u200D", false)]
    [InlineData("\u00AD", false)]
    [InlineData("\u0301\u0301", false)] // marks on no letter
    [InlineData("a\u0301\u0302\u0303", false)] // a flood of marks that spills over the rows around it
    [InlineData("Mara \u0301", false)]
    [InlineData("Mara\u2028Owl", false)]
    [InlineData("Mara\u0007", false)]
    public void A_display_name_must_show_what_it_says_and_stay_in_its_row(string displayName, bool accepted)
    {
        if (accepted)
        {
            backend.Register("Player_A", displayName: displayName);
            // The name is stored exactly as given: the separate marks of the second row are not
            // merged into their letters.
            Assert.Equal(displayName, backend.Store.FindAccountByUserName("Player_A")!.DisplayName);
            return;
        }
        Assert.Equal(BackendErrorCode.InvalidDisplayName, TestBackend.Refusal(() => backend.Register("Player_A", displayName: displayName)));
        Assert.Null(backend.Store.FindAccountByUserName("Player_A"));
    }

    /// <summary>
    /// The three names hold a high half with nothing after it, a low half with nothing before it,
    /// and two high halves in a row. None of them is valid UTF-16.
    /// </summary>
    [Fact]
    public void A_display_name_with_half_a_surrogate_pair_is_refused()
    {
        // Here and not in the table above: the test runner would pass the lone half on as a replacement character.
        foreach (var name in new[] { "Mara\uD800", "\uDC00Mara", "Ma\uDBFF\uDBFFra" })
            Assert.Equal(BackendErrorCode.InvalidDisplayName, TestBackend.Refusal(() => backend.Register("Player_A", displayName: name)));
        Assert.Null(backend.Store.FindAccountByUserName("Player_A"));
    }

    [Fact]
    public void The_database_and_its_journal_files_are_readable_by_the_player_alone()
    {
        // Windows has no Unix file modes, and GetUnixFileMode is not supported there.
        if (OperatingSystem.IsWindows()) return;
        backend.Register("Player_A");
        // The store is still open after a write, so the -wal and -shm files exist beside the
        // database. The file name is part of both tuples so that a failure says which file it was.
        foreach (var file in new[] { backend.DatabasePath, backend.DatabasePath + "-wal", backend.DatabasePath + "-shm" })
            Assert.Equal((file, UnixFileMode.UserRead | UnixFileMode.UserWrite), (file, File.GetUnixFileMode(file)));
    }

    [Fact]
    public void A_profile_gives_the_display_name_when_asked()
    {
        var a = backend.Register("Player_A", displayName: "Ana");
        // A request without a PlayerId means the caller's own profile. The display name is filled
        // in only when asked for, as the empty request below shows.
        var own = backend.Service.GetPlayerProfile(a.SessionTicket, new PlayerProfileRequest { ShowDisplayName = true }).PlayerProfile!;
        Assert.Equal((a.PlayerId, "Ana"), (own.PlayerId, own.DisplayName));
        Assert.Null(backend.Service.GetPlayerProfile(a.SessionTicket, new PlayerProfileRequest()).PlayerProfile!.DisplayName);
        Assert.Equal(BackendErrorCode.AccountNotFound, TestBackend.Refusal(() =>
            backend.Service.GetPlayerProfile(a.SessionTicket, new PlayerProfileRequest { PlayerId = "0000000000000000" })));
    }

    [Fact]
    public void Concurrent_posts_from_fifty_accounts_keep_every_players_best()
    {
        // AsParallel does not promise to keep the order, so tickets[i] need not belong to Racer_i.
        // The test needs only that each slot stands for one account.
        var tickets = Enumerable.Range(0, 50).AsParallel().Select(i => backend.Register("Racer_" + i).SessionTicket).ToArray();
        var posted = new int[50][];
        for (int i = 0; i < 50; i++)
        {
            // Seeding with the account's index gives the same times on each run, so a failure can
            // be repeated.
            var random = new Random(i);
            posted[i] = Enumerable.Range(0, 12).Select(_ => random.Next(60, 5000)).ToArray();
        }

        // n % 50 picks the account and n / 50 its post: n = 123 is post 2 of account 23. The 600
        // values of n cover each pair once. Posts of one account can overlap and finish in any
        // order, which is why the lowest has to win and not the last.
        Parallel.For(0, 50 * 12, new ParallelOptions { MaxDegreeOfParallelism = 16 }, n =>
            backend.Post(tickets[n % 50], posted[n % 50][n / 50]));

        var expected = posted.Select(p => p.Min()).Order().ToArray();
        foreach (var statistic in new[] { LeaderboardStatistics.MonthlyRed, LeaderboardStatistics.DailyRed })
        {
            // Five pages of ten cover all fifty accounts. The distinct count shows that no player
            // is repeated or skipped between pages, while comparing times alone lets players with
            // equal times stand in either order.
            var all = Enumerable.Range(0, 5).SelectMany(page => backend.Board(tickets[0], statistic, page * 10, 10)).ToArray();
            Assert.Equal(expected, all.Select(e => e.StatValue));
            Assert.Equal(50, all.Select(e => e.PlayerId).Distinct().Count());
        }
    }

    [Fact]
    public void A_damaged_database_file_is_set_aside_and_a_new_one_begins()
    {
        // A second backend is made for its folder only; its store is closed, and the damaged file
        // gets a name of its own.
        using var temp = new TestBackend();
        temp.Store.Dispose();
        string path = Path.Combine(temp.Folder, "damaged.db");
        File.WriteAllText(path, "this is not a database, and it is the player's file all the same");
        var log = new Wakehouse.Engine.Log { WriteToConsole = false, Capture = true };
        using var store = SqlBackendStore.OpenSqlite(path, log.Error);

        // The lookup finding nothing, without an exception, shows that a working empty database
        // now stands at the path.
        Assert.Null(store.FindAccount("0000000000000000"));
        // Exactly one renamed copy with its text intact: the player's file is moved, never
        // overwritten or deleted.
        var aside = Assert.Single(Directory.GetFiles(temp.Folder, "damaged.db.damaged-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        Assert.Contains("set aside", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void A_fresh_database_serves_every_one_of_its_first_callers_at_once()
    {
        // Connections opened at the same moment once shared one handle, and a first caller's transaction failed now and then.
        for (int round = 0; round < 150; round++)
        {
            string path = Path.Combine(backend.Folder, $"fresh-{round}.db");
            using var store = SqlBackendStore.OpenSqlite(path);
            // All eight callers bring the same identity, but each offers its own player id: caller
            // 3 of round 2 offers 0000000200000003. Whoever comes first decides, and the others
            // must be given that account, so just one distinct id may come back.
            var identity = new SocialIdentity("local-account", "first-caller");
            var ids = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8)
                .Select(i => store.CreateLinkedAccount(new StoredAccount { PlayerId = $"{round:X8}{i:X8}" }, identity, backend.Now, out _).PlayerId)
                .ToArray();
            Assert.Single(ids.Distinct());
        }
    }
}
