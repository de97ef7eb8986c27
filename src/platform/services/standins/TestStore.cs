using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Grelvo.Platform.Services;

/// <summary>
/// A store that sells anything and charges nothing. Like a real one it has an order in its books before it tells the
/// game, and tells it again at each start until the game has heard: an order may arrive twice, but is never lost.
/// </summary>
/// <remarks>The record of an order is "PRODUCT ORDER-ID UNIX-SECONDS test".</remarks>
public sealed class TestStore
{
    private const string BooksFile = "store.json";

    /// <summary>Some ten thousand orders.</summary>
    private const long BooksSizeLimit = 4 * DataFile.MiB;

    private readonly HashSet<string> mLastingProducts;
    private readonly Func<string, bool> mDeliver;

    internal TestStore(IEnumerable<string> lastingProducts, Func<string, bool> deliver) =>
        (mLastingProducts, mDeliver) = ([.. lastingProducts], deliver);

    /// <summary>While this is set, every purchase and restoration fails with it as the reason.</summary>
    public string? Refusal { get; set; }

    internal void Open() => Later(() => ReadBooks().Unheard.ForEach(Announce));

    internal void Buy(string product) => Later(() =>
    {
        Books books = ReadBooks();
        if (WhyNotToSell(product, books) is { } reason)
        {
            Refuse(reason);
            return;
        }

        long seconds = new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds();
        string record = string.Create(CultureInfo.InvariantCulture, $"{product} {Guid.NewGuid():N} {seconds} test");
        books.Unheard.Add(record);
        if (mLastingProducts.Contains(product))
            books.Owned[product] = record;
        Write(books);
        MainThread.Post(() => Announce(record));
    });

    internal void Restore() => Later(() =>
    {
        if (Refusal != null)
        {
            Refuse(Refusal);
            return;
        }

        foreach (string record in ReadBooks().Owned.Values)
            Announce(record);
        mDeliver("buy_restore");
    });

    private string? WhyNotToSell(string product, Books books) =>
        Refusal ?? (product == "" ? "unknown_product" : books.Owned.ContainsKey(product) ? "already_owned" : null);

    private void Later(Action work) => MainThread.Post(() =>
    {
        try
        {
            work();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The test store cannot keep its books: {failure.Message}");
            Refuse("unavailable");
        }
    });

    private void Refuse(string reason) => mDeliver("buy_err " + reason);

    private void Announce(string record)
    {
        if (!mDeliver("buy_rst " + record))
            return;
        Books books = ReadBooks();
        if (books.Unheard.Remove(record))
            Write(books);
    }

    private static Books ReadBooks()
    {
        string path = StandIns.PathOf(BooksFile);
        try
        {
            if (DataFile.Exists(path)
                && Json.Read<Books>(DataFile.ReadAllText(path, BooksSizeLimit)) is { Unheard: { }, Owned: { } } books)
                return books;
        }
        catch (JsonException failure)
        {
            EngineLog.Warning($"The test store starts afresh, as {path} is damaged: {failure.Message}");
        }
        return new Books();
    }

    private static void Write(Books books) =>
        AtomicFile.Write(
            StandIns.PathOf(BooksFile), Encoding.UTF8.GetBytes(Json.Write(books, indented: true)), BooksSizeLimit);

    internal sealed class Books
    {
        /// <summary>The records of orders that the game may not have heard of.</summary>
        public List<string> Unheard = [];

        /// <summary>The record of each lasting product that has been bought.</summary>
        public Dictionary<string, string> Owned = [];
    }
}
