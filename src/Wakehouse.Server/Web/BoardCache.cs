using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;

namespace Wakehouse.Server.Web;

/// <summary>One answer kept in memory: its bytes and their entity tag.</summary>
internal sealed class BoardAnswer
{
    public BoardAnswer(byte[] body)
    {
        Body = body;
        ETag = "\"" + Convert.ToHexStringLower(SHA256.HashData(body), 0, 12) + "\"";
    }

    public byte[] Body { get; }
    public string ETag { get; }
}

/// <summary>A month's boards made once into every answer the site gives for them: the page in each language and the JSON.</summary>
internal sealed class BoardPages
{
    private BoardPages(MonthBoards boards, BoardAnswer json, IReadOnlyDictionary<string, BoardAnswer> pages)
    {
        Boards = boards;
        Json = json;
        this.pages = pages;
    }

    private readonly IReadOnlyDictionary<string, BoardAnswer> pages;

    public MonthBoards Boards { get; }
    public BoardAnswer Json { get; }

    public BoardAnswer Page(BoardTexts texts) => pages[texts.Code];

    public static BoardPages Make(MonthBoards boards) => new(
        boards,
        new BoardAnswer(BoardJson.Render(boards)),
        BoardTexts.All.ToDictionary(t => t.Code, t => new BoardAnswer(Encoding.UTF8.GetBytes(BoardPage.Render(boards, t)))));
}

/// <summary>
/// The months' boards, read from the store at most once per <see cref="CurrentMonthFor"/> for the running month
/// (once per <see cref="PastMonthFor"/> for one that is over, which no post can reach) and served from memory in
/// between, so that a page read by many costs the database one query now and then. Readers who come while the
/// boards are being read wait for that one read rather than starting their own. When a read fails, the boards
/// read before are served until the next try; with none, the failure is the caller's. At most
/// <see cref="Capacity"/> months are kept, the one read longest ago leaving first.
/// </summary>
internal sealed class BoardCache(IBackendStore store, Func<DateTime> utcClock, Action<BoardMonth, Exception>? readFailed = null)
{
    public static readonly TimeSpan CurrentMonthFor = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan PastMonthFor = TimeSpan.FromMinutes(5);
    public const int Capacity = 64;

    private readonly ConcurrentDictionary<BoardMonth, Entry> entries = new();
    private long uses;
    private long reads;

    /// <summary>How many times the boards were read from the store.</summary>
    public long StoreReads => Interlocked.Read(ref reads);

    /// <summary>How long an answer of the month may be kept by whoever receives it.</summary>
    public static TimeSpan KeptFor(bool current) => current ? CurrentMonthFor : PastMonthFor;

    public async Task<BoardPages> GetAsync(BoardMonth month)
    {
        var now = utcClock();
        bool current = month == BoardMonth.Of(now);
        var entry = EntryOf(month);
        TaskCompletionSource<BoardPages>? mine = null;
        Task<BoardPages> building;
        lock (entry)
        {
            entry.LastUse = Interlocked.Increment(ref uses);
            if (entry.Pages is { } kept && kept.Boards.Current == current && now >= entry.ReadUtc && now < entry.NextReadUtc) return kept;
            if (entry.Building == null)
            {
                mine = new TaskCompletionSource<BoardPages>(TaskCreationOptions.RunContinuationsAsynchronously);
                entry.Building = mine.Task;
            }
            building = entry.Building;
        }
        if (mine != null) await ReadAsync(entry, month, current, now, mine);
        return await building;
    }

    private async Task ReadAsync(Entry entry, BoardMonth month, bool current, DateTime now, TaskCompletionSource<BoardPages> done)
    {
        try
        {
            Interlocked.Increment(ref reads);
            var boards = new DoorBoard[MonthBoards.Doors.Count];
            for (int i = 0; i < boards.Length; i++)
            {
                var (door, statistic) = MonthBoards.Doors[i];
                string period = new StatisticDefinition(statistic, StatisticResetPeriod.Month).PeriodOf(month.Start);
                boards[i] = new DoorBoard(door, statistic, await store.ReadBoardAsync(statistic, period, 0, MonthBoards.RowsPerBoard));
            }
            var pages = BoardPages.Make(new MonthBoards(month, current, boards));
            lock (entry)
            {
                entry.Pages = pages;
                entry.ReadUtc = now;
                entry.NextReadUtc = now + KeptFor(current);
                entry.Building = null;
            }
            done.SetResult(pages);
        }
        catch (Exception e)
        {
            readFailed?.Invoke(month, e);
            BoardPages? stale;
            lock (entry)
            {
                stale = entry.Pages;
                // The boards read before stand until the next try; a database that fails is not asked again at once.
                if (stale != null)
                {
                    entry.ReadUtc = now;
                    entry.NextReadUtc = now + KeptFor(current);
                }
                entry.Building = null;
            }
            if (stale != null) done.SetResult(stale);
            else done.SetException(e);
        }
    }

    private Entry EntryOf(BoardMonth month)
    {
        if (entries.TryGetValue(month, out var entry)) return entry;
        entry = entries.GetOrAdd(month, _ => new Entry());
        while (entries.Count > Capacity)
        {
            var oldest = entries.Where(e => e.Key != month).MinBy(e => Volatile.Read(ref e.Value.LastUse));
            if (oldest.Value == null) break;
            entries.TryRemove(oldest);
        }
        return entry;
    }

    private sealed class Entry
    {
        public long LastUse;
        public BoardPages? Pages;
        public DateTime ReadUtc;
        public DateTime NextReadUtc;
        public Task<BoardPages>? Building;
    }
}
