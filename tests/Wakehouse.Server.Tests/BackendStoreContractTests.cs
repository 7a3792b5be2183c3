/*
 * Holds each kind of store to the same expectations, so that the backend's rules need not know
 * which database is behind them. Each theory opens a StoreUnderTest of its own for the kind it is
 * given, writes through the store's methods and reads back through them to see what was kept.
 * Moments are passed in as arguments counted from one fixed time, which lets expiry and ordering
 * be tested without waiting. A separate fact connects to PostgreSQL directly, so a server that was
 * asked for but did not start shows up as a failure.
 */
using Npgsql;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Services;

namespace Wakehouse.Server.Tests;

/// <summary>What every store promises the backend's rules, checked against SQLite and PostgreSQL alike.</summary>
public sealed class BackendStoreContractTests
{
    /// <summary>
    /// Month and the day texts in the tests are the periods this moment falls in, so they must
    /// change together with it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
    private static readonly PasswordHasher Hasher = new(1);
    private const string Month = "2026-03";
    private const string Monthly = "Monthly best red door escape";
    private const string Daily = "Daily best escape red door times";

    /// <summary>
    /// MemberData looks for a public static member on the test class itself, so the shared list is
    /// passed on here.
    /// </summary>
    public static TheoryData<string> Kinds => StoreUnderTest.Kinds;

    /// <summary>
    /// Without a name the account has neither user name nor password, like one made by a social
    /// log-in, and its display name is null too unless one is given.
    /// </summary>
    private static StoredAccount Account(string id, string? name = null, string? display = null) => new()
    {
        PlayerId = id,
        UserName = name,
        DisplayName = display ?? name,
        Password = name == null ? null : Hasher.Hash("Password123"),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_password_hash_is_replaced_only_where_the_one_checked_is_still_kept(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var account = Account("00000000000000A1", "Night_Owl");
        Assert.True(s.Store.TryCreateAccount(account, Now));
        // The same password is hashed twice more on purpose: the test only works because each hash
        // comes out different, so that the old, next and other ones can be told apart.
        var next = Hasher.Hash("Password123");
        var other = Hasher.Hash("Password123");

        // The second argument is the hash the caller checked; the swap happens only while that is
        // still the one stored.
        Assert.True(s.Store.ReplacePassword("00000000000000A1", account.Password!, next));
        // a second log-in that checked the old hash meanwhile does not undo the first one's
        Assert.False(s.Store.ReplacePassword("00000000000000A1", account.Password!, other));
        // Here the expected hash is the current one of A1, but no account has the id B2, so the
        // answer is false and not an exception.
        Assert.False(s.Store.ReplacePassword("00000000000000B2", next, other));

        var kept = s.Store.FindAccount("00000000000000A1")!.Password!;
        // The salt and the hash show that next was kept and not other, as both came from the same
        // hasher and password.
        Assert.Equal(next.Iterations, kept.Iterations);
        Assert.Equal(next.Salt, kept.Salt);
        Assert.Equal(next.Hash, kept.Hash);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_user_name_belongs_to_one_account_whatever_its_case(string kind)
    {
        using var s = new StoreUnderTest(kind);
        // The quote and semicolon must come back character for character, which would fail if the
        // text became part of an SQL statement.
        var first = Account("00000000000000A1", "Night_Owl", "Robert'); DROP TABLE accounts;--");
        Assert.True(s.Store.TryCreateAccount(first, Now));
        // A name taken in another case is answered with false, and the lookup of A2 below shows
        // that no row was left behind.
        Assert.False(s.Store.TryCreateAccount(Account("00000000000000A2", "NIGHT_OWL"), Now));

        var found = s.Store.FindAccountByUserName("night_owl")!;
        // Case is ignored for finding an account, but the name comes back in the case it was
        // registered with.
        Assert.Equal(("00000000000000A1", "Night_Owl", "Robert'); DROP TABLE accounts;--"), (found.PlayerId, found.UserName, found.DisplayName));
        Assert.Equal(first.Password!.Hash, found.Password!.Hash);
        Assert.Equal(first.Password.Salt, found.Password.Salt);
        Assert.Equal(first.Password.Iterations, found.Password.Iterations);
        Assert.Equal("Night_Owl", s.Store.FindAccount("00000000000000A1")!.UserName);
        Assert.Null(s.Store.FindAccount("00000000000000A2"));
        // One letter short of the name finds nothing: the match is on the whole name, not its
        // beginning.
        Assert.Null(s.Store.FindAccountByUserName("Night_Ow"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Racing_first_social_logins_of_one_identity_make_one_account(string kind)
    {
        using var s = new StoreUnderTest(kind);
        var identity = new SocialIdentity("local-account", "mara-at-home");
        // Up to eight threads race with one identity, each proposing an id of its own from B0 to
        // B7, so the surviving id belongs to a single racer.
        var answers = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(i =>
        {
            // The losers get the winner's account back with created false, not their own proposal
            // and not an error.
            var account = s.Store.CreateLinkedAccount(Account("00000000000000B" + i), identity, Now, out bool created);
            return (account.PlayerId, created);
        }).ToArray();

        Assert.Single(answers, a => a.created);
        Assert.Single(answers.Select(a => a.PlayerId).Distinct());
        var linked = s.Store.FindLinkedAccount(identity)!;
        // Any element would do here, since the ids were just shown to be all the same; the order
        // of a parallel query is not fixed.
        Assert.Equal(answers[0].PlayerId, linked.PlayerId);
        Assert.Null(linked.UserName);
        Assert.Null(linked.Password);
        // An identity is the network and the user id together, so the same user id on another
        // network is someone else.
        Assert.Null(s.Store.FindLinkedAccount(new SocialIdentity("another-network", "mara-at-home")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_session_is_found_by_its_hash_until_it_expires_and_a_later_log_in_clears_it_away(string kind)
    {
        using var s = new StoreUnderTest(kind);
        s.Store.TryCreateAccount(Account("00000000000000C1", "Night_Owl"), Now);
        // The expiry comes first and the moment of saving second: this session is saved at 12:00
        // and runs out at 13:00.
        s.Store.SaveSession("HASH-OF-OLD", "00000000000000C1", Now.AddHours(1), Now);
        Assert.Equal("00000000000000C1", s.Store.FindSessionPlayer("HASH-OF-OLD", Now.AddMinutes(59)));
        // The moment of expiry already counts as expired: 12:59 finds the player, 13:00 does not.
        Assert.Null(s.Store.FindSessionPlayer("HASH-OF-OLD", Now.AddHours(1)));
        // Unlike user names, session hashes are compared with their case.
        Assert.Null(s.Store.FindSessionPlayer("hash-of-old", Now));
        Assert.Null(s.Store.FindSessionPlayer("HASH-NEVER-SAVED", Now));

        // This save happens at 14:00, an hour after the old session ran out, and that is what lets
        // it clear the old row. Asking for the old hash at 12:00 afterwards, when it would still
        // be valid, proves the row is gone.
        s.Store.SaveSession("HASH-OF-NEW", "00000000000000C1", Now.AddHours(30), Now.AddHours(2));
        Assert.Equal("00000000000000C1", s.Store.FindSessionPlayer("HASH-OF-NEW", Now.AddHours(3)));
        // Gone from the store, not merely filtered out by the clock.
        Assert.Null(s.Store.FindSessionPlayer("HASH-OF-OLD", Now));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_post_keeps_the_lower_value_of_each_statistic_and_period(string kind)
    {
        using var s = new StoreUnderTest(kind);
        s.Store.TryCreateAccount(Account("00000000000000D1", "Night_Owl"), Now);

        // The answer holds the standing best for each posted value, in the order posted. The next
        // post of 400 and 250 therefore gives 300 and 250: the month keeps its old value and the
        // day takes the new one.
        Assert.Equal([300, 300], s.Store.KeepBests("00000000000000D1", [new(Monthly, Month, 300), new(Daily, "2026-03-14", 300)], Now));
        Assert.Equal([300, 250], s.Store.KeepBests("00000000000000D1", [new(Monthly, Month, 400), new(Daily, "2026-03-14", 250)], Now));
        // A new day starts afresh, so 500 stands although the day before holds 250.
        Assert.Equal([500], s.Store.KeepBests("00000000000000D1", [new(Daily, "2026-03-15", 500)], Now.AddDays(1)));

        Assert.Equal(250, Assert.Single(s.Store.ReadBoard(Daily, "2026-03-14", 0, 10)).Value);
        Assert.Equal(300, Assert.Single(s.Store.ReadBoard(Monthly, Month, 0, 10)).Value);
        Assert.Empty(s.Store.ReadBoard(Monthly, "2026-04", 0, 10));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_best_on_the_board_keeps_the_moment_it_was_set(string kind)
    {
        using var s = new StoreUnderTest(kind);
        s.Store.TryCreateAccount(Account("00000000000000D2", "Night_Owl"), Now);
        s.Store.KeepBests("00000000000000D2", [new(Monthly, Month, 300)], Now);
        // 400 is worse than 300, so neither the value nor its moment may move.
        s.Store.KeepBests("00000000000000D2", [new(Monthly, Month, 400)], Now.AddDays(2));
        var kept = Assert.Single(s.Store.ReadBoard(Monthly, Month, 0, 10)).AchievedUtc;
        // Comparing two DateTime values ignores their Kind, so it is checked separately; a time
        // read back as local or unspecified would otherwise pass.
        Assert.Equal((Now, DateTimeKind.Utc), (kept, kept.Kind));

        s.Store.KeepBests("00000000000000D2", [new(Monthly, Month, 200)], Now.AddDays(3));
        Assert.Equal(Now.AddDays(3), Assert.Single(s.Store.ReadBoard(Monthly, Month, 0, 10)).AchievedUtc);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_post_for_a_player_the_store_does_not_know_writes_nothing(string kind)
    {
        using var s = new StoreUnderTest(kind);
        s.Store.TryCreateAccount(Account("00000000000000E1", "Night_Owl"), Now);
        // ThrowsAny also accepts derived exceptions, so each store may fail with its own type;
        // what matters is that no row is left.
        Assert.ThrowsAny<Exception>(() => s.Store.KeepBests("FFFFFFFFFFFFFFFF", [new(Monthly, Month, 100)], Now));
        Assert.Empty(s.Store.ReadBoard(Monthly, Month, 0, 10));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_board_lists_lowest_first_then_who_got_there_first_then_by_player(string kind)
    {
        // The values force each rule to decide: F3 leads with 90 although it came last, F1 and F4
        // tie on 200 at minute 1 and fall back to the id, F5 has 200 two minutes later, and F2
        // came first but has 700.
        using var s = new StoreUnderTest(kind);
        (string Id, int Value, int Minute)[] posts =
        [
            ("00000000000000F5", 200, 3), ("00000000000000F1", 200, 1), ("00000000000000F3", 90, 9),
            ("00000000000000F4", 200, 1), ("00000000000000F2", 700, 0),
        ];
        foreach (var (id, value, minute) in posts)
        {
            s.Store.TryCreateAccount(Account(id, "Runner_" + id[^1]), Now);
            s.Store.KeepBests(id, [new(Monthly, Month, value)], Now.AddMinutes(minute));
        }
        // An account with no name still gets a place on the board, with a null display name; its
        // 1000 puts it last.
        s.Store.CreateLinkedAccount(Account("00000000000000F6"), new SocialIdentity("local-account", "nameless"), Now, out _);
        s.Store.KeepBests("00000000000000F6", [new(Monthly, Month, 1000)], Now);

        var board = s.Store.ReadBoard(Monthly, Month, 0, 10);
        Assert.Equal(["00000000000000F3", "00000000000000F1", "00000000000000F4", "00000000000000F5", "00000000000000F2", "00000000000000F6"], board.Select(r => r.PlayerId));
        Assert.Equal(("Runner_3", 90), (board[0].DisplayName, board[0].Value));
        Assert.Null(board[^1].DisplayName);
        // The numbers are how many rows to skip and how many to take, so this is the third and
        // fourth place. Skipping all six rows gives an empty page, not an error.
        Assert.Equal(["00000000000000F4", "00000000000000F5"], s.Store.ReadBoard(Monthly, Month, 2, 2).Select(r => r.PlayerId));
        Assert.Empty(s.Store.ReadBoard(Monthly, Month, 6, 10));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Concurrent_posts_keep_every_players_lowest(string kind)
    {
        using var s = new StoreUnderTest(kind);
        const int players = 20, posts = 10;
        // Sixteen hex digits with leading zeros: player 19 ends in 13, and those last two digits
        // also keep the user names distinct.
        var ids = Enumerable.Range(0, players).Select(i => $"{i:X16}").ToArray();
        foreach (var id in ids) s.Store.TryCreateAccount(Account(id, "Racer_" + id[^2..]), Now);
        // Seeding with the player's index gives the same values on every run, so a failure can be
        // repeated with the same posts.
        var values = ids.Select((_, i) => { var r = new Random(i); return Enumerable.Range(0, posts).Select(_ => r.Next(60, 5000)).ToArray(); }).ToArray();

        // Each n is one pair of player and post: 47 is player 7 and post 2, as 47 % 20 is 7 and 47
        // / 20 is 2. Posts of one player can overlap, which is where a read followed by a separate
        // write would lose the lower value.
        Parallel.For(0, players * posts, new ParallelOptions { MaxDegreeOfParallelism = 16 }, n =>
            s.Store.KeepBests(ids[n % players], [new(Monthly, Month, values[n % players][n / players]), new(Daily, "2026-03-14", values[n % players][n / players])], Now));

        foreach (var statistic in new[] { (Monthly, Month), (Daily, "2026-03-14") })
        {
            // The page of 100 is larger than the 20 players, so a player missing from the
            // dictionary was not kept at all.
            var board = s.Store.ReadBoard(statistic.Item1, statistic.Item2, 0, 100).ToDictionary(r => r.PlayerId, r => r.Value);
            Assert.Equal(ids.Select((id, i) => (id, values[i].Min())), ids.Select(id => (id, board[id])));
        }
    }

    [PostgresFact]
    public void The_postgresql_named_for_the_tests_answers()
    {
        string setting = PostgresForTests.Setting!;
        // A setting with this prefix carries the reason instead of a connection string; failing
        // here reports that reason rather than an obscure connection error.
        if (setting.StartsWith(PostgresForTests.Unavailable, StringComparison.Ordinal))
            Assert.Fail($"PostgreSQL was to be tested but could not be started: {setting[PostgresForTests.Unavailable.Length..].Trim()}");
        using var c = new NpgsqlConnection(setting);
        c.Open();
        using var version = new NpgsqlCommand("SHOW server_version", c);
        Assert.NotNull(version.ExecuteScalar());
    }

    // By name: the test runner would pass half a surrogate pair on as a replacement character.
    private static readonly Dictionary<string, string> Unstorable = new()
    {
        ["a NUL alone"] = "\0",
        ["a NUL inside an id"] = "00000000\u000000A1",
        ["a NUL after a name"] = "Night_Owl\0",
        ["a high surrogate alone"] = "\uD800",
        ["a low surrogate alone"] = "A\uDC00B",
        ["a pair the wrong way round"] = "\uDBFF\uD800",
    };

    public static TheoryData<string, string> UnstorableTexts
    {
        get
        {
            var cases = new TheoryData<string, string>();
            // Pairs each store kind with each text name. The cast picks the enumeration of plain
            // rows, whose first and only cell is the kind.
            foreach (var kind in ((IEnumerable<object[]>)StoreUnderTest.Kinds).Select(k => (string)k[0]))
                foreach (var name in Unstorable.Keys)
                    cases.Add(kind, name);
            return cases;
        }
    }

    [Theory]
    [MemberData(nameof(UnstorableTexts))]
    public void Text_with_a_nul_or_half_a_surrogate_pair_finds_nothing_and_is_never_written(string kind, string textName)
    {
        string text = Unstorable[textName];
        using var s = new StoreUnderTest(kind);
        // With a real account and session in place, a lookup that ignored or cut the bad text
        // would have something to find.
        s.Store.TryCreateAccount(Account("00000000000000A1", "Night_Owl"), Now);
        s.Store.SaveSession("HASH", "00000000000000A1", Now.AddHours(1), Now);

        Assert.Null(s.Store.FindAccount(text));
        Assert.Null(s.Store.FindAccountByUserName(text));
        Assert.Null(s.Store.FindSessionPlayer(text, Now));
        Assert.Null(s.Store.FindLinkedAccount(new SocialIdentity("local-account", text)));
        Assert.Empty(s.Store.ReadBoard(text, Month, 0, 10));
        // Lookups answer such text with nothing, but writes must throw: Throws wants exactly
        // ArgumentException, so a database's own error would not pass. The bad text is the display
        // name here and the period in the next call.
        Assert.Throws<ArgumentException>(() => s.Store.TryCreateAccount(Account("00000000000000A2", "Other_One", text), Now));
        Assert.Throws<ArgumentException>(() => s.Store.KeepBests("00000000000000A1", [new PeriodValue(Monthly, text, 5)], Now));
        Assert.Null(s.Store.FindAccount("00000000000000A2"));
        Assert.Empty(s.Store.ReadBoard(Monthly, Month, 0, 10));
    }
}
