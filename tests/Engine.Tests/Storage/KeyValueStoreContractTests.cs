/*
 * Puts one set of behaviour tests in an abstract base class and runs it once per store, through
 * the subclasses at the end that supply `Store`. xUnit creates a new instance of the subclass for
 * each test case, so each starts with an empty store and may reuse keys such as `k`. It calls
 * `Dispose` afterwards, where the SQLite variant closes its database and removes its folder. A
 * rule added to the base class applies to both stores at once.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>The rules every key-value store keeps; run against each implementation.</summary>
public abstract class KeyValueStoreContractTests : IDisposable
{
    /// <summary>
    /// Must return the same store on each access within a test, since the tests write through one
    /// access and read through the next.
    /// </summary>
    protected abstract IKeyValueStore Store { get; }

    /// <summary>
    /// Does nothing for a store that holds no resources; a subclass with files overrides it.
    /// </summary>
    public virtual void Dispose() { }

    public static TheoryData<int> Ints => new() { 0, 1, -1, int.MaxValue, int.MinValue };

    /// <summary>
    /// NaN can be in the list because `Assert.Equal` compares with `Equals`, for which NaN equals
    /// NaN, unlike the `==` operator.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, -3.25f, float.MaxValue, float.MinValue, float.Epsilon, float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    /// <summary>
    /// The empty text must come back as a stored value, not as the default, and the nul character
    /// must not end the text early.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "", "plain", "{\"IsOwned\":true}", "热 & 新", "line\nbreak\ttab", "emoji 🎤", new string('x', 100_000), "nul\0inside",
    };

    [Theory, MemberData(nameof(Ints))]
    public void Int_round_trips(int value)
    {
        Store.SetInt("k", value);
        // The default is a number that is not among the test values, so a lost write cannot pass
        // for a stored one.
        Assert.Equal(value, Store.GetInt("k", 12345));
    }

    [Theory, MemberData(nameof(Floats))]
    public void Float_round_trips(float value)
    {
        Store.SetFloat("k", value);
        Assert.Equal(value, Store.GetFloat("k", 12345f));
    }

    [Theory, MemberData(nameof(Texts))]
    public void Text_round_trips(string value)
    {
        Store.SetString("k", value);
        Assert.Equal(value, Store.GetString("k", "default"));
    }

    [Fact]
    public void Absent_keys_give_the_default_passed_or_the_zero_default()
    {
        Assert.Equal(7, Store.GetInt("missing", 7));
        Assert.Equal(-1.5f, Store.GetFloat("missing", -1.5f));
        Assert.Equal("fallback", Store.GetString("missing", "fallback"));
        Assert.Equal(0, Store.GetInt("missing"));
        Assert.Equal(0f, Store.GetFloat("missing"));
        Assert.Equal("", Store.GetString("missing"));
        Assert.False(Store.HasKey("missing"));
    }

    [Fact]
    public void A_key_holds_one_value_and_another_kind_reads_as_the_default()
    {
        // Each write replaces both the value and its kind. A getter of another kind does not
        // convert: after 0.5 is stored, `GetInt` gives its default and not 0, while `HasKey` still
        // sees the key.
        Store.SetInt("k", 5);
        Store.SetString("k", "five");
        Assert.Equal("five", Store.GetString("k"));
        Assert.Equal(-1, Store.GetInt("k", -1));
        Assert.Equal(2f, Store.GetFloat("k", 2f));

        Store.SetFloat("k", 0.5f);
        Assert.Equal(0.5f, Store.GetFloat("k"));
        Assert.Equal("none", Store.GetString("k", "none"));
        Assert.Equal(-1, Store.GetInt("k", -1));
        Assert.True(Store.HasKey("k"));
    }

    [Fact]
    public void Delete_removes_one_key_and_delete_all_every_key()
    {
        Store.SetInt("a", 1);
        Store.SetString("b", "two");
        Store.SetFloat("c", 3f);

        Store.DeleteKey("a");
        // Deleting a key that does not exist must pass without an exception.
        Store.DeleteKey("never-there");
        Assert.False(Store.HasKey("a"));
        Assert.Equal("two", Store.GetString("b"));

        Store.DeleteAll();
        Assert.False(Store.HasKey("b"));
        Assert.False(Store.HasKey("c"));
        // The store has to stay usable after `DeleteAll`, so it must not lose more than its
        // entries.
        Store.SetInt("a", 4);
        Assert.Equal(4, Store.GetInt("a"));
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'; DROP TABLE entries; --")]
    [InlineData("x\"); DELETE FROM entries; --")]
    [InlineData("' OR '1'='1")]
    [InlineData("$key")]
    public void Keys_with_quotes_and_sql_text_are_plain_keys(string key)
    {
        // If a key were pasted into an SQL statement, these texts could end the literal and act on
        // other rows. The `other` entry would reveal that, and the check for `x` reveals a key cut
        // off at its quote. `$key` has the form of an SQLite parameter name.
        Store.SetString("other", "kept");
        Store.SetInt(key, 42);

        Assert.Equal(42, Store.GetInt(key));
        Assert.Equal("kept", Store.GetString("other"));
        Assert.False(Store.HasKey("x"));
        Store.DeleteKey(key);
        Assert.False(Store.HasKey(key));
        Assert.Equal("kept", Store.GetString("other"));
    }

    [Fact]
    public void A_transaction_disposed_uncommitted_undoes_its_writes_and_keeps_the_ones_before_it()
    {
        Store.SetInt("GOLD", 500);
        Store.SetString("song", "locked");
        // The undone transaction sits inside a batch, so the undo must reach back only to the
        // transaction's own start. `earlier`, written in the batch before it, survives.
        using (Store.BeginBatch())
        {
            Store.SetInt("earlier", 1);
            using (Store.BeginTransaction())
            {
                Store.SetInt("GOLD", 0);
                Store.DeleteKey("song");
                Store.SetFloat("skin", 1f);
                // Reads inside the transaction see its own uncommitted writes.
                Assert.Equal(0, Store.GetInt("GOLD", -1));
            }
            Assert.Equal(1, Store.GetInt("earlier"));
        }

        Assert.Equal(500, Store.GetInt("GOLD"));
        Assert.Equal("locked", Store.GetString("song"));
        Assert.False(Store.HasKey("skin"));
        Assert.Equal(1, Store.GetInt("earlier"));

        // `DeleteAll` is undone like a single write when the transaction ends without a commit.
        using (Store.BeginTransaction())
            Store.DeleteAll();
        Assert.Equal(500, Store.GetInt("GOLD"));
    }

    [Fact]
    public void A_committed_transaction_keeps_its_writes_unless_an_outer_one_is_undone()
    {
        using (var transaction = Store.BeginTransaction())
        {
            Store.SetInt("GOLD", 1);
            transaction.Commit();
        }
        Assert.Equal(1, Store.GetInt("GOLD"));

        // The inner commit only hands its write to the outer transaction. As the outer one ends
        // without a commit, the value falls back from 2 to 1.
        using (Store.BeginTransaction())
        {
            using (var inner = Store.BeginTransaction())
            {
                Store.SetInt("GOLD", 2);
                inner.Commit();
            }
            Assert.Equal(2, Store.GetInt("GOLD"));
        }
        Assert.Equal(1, Store.GetInt("GOLD"));
    }

    [Fact]
    public void Keys_compare_exactly()
    {
        // The keys differ only in case or in a trailing space, so a store that ignored either
        // would merge two of them and one of the three numbers would be wrong.
        Store.SetInt("Gold", 1);
        Store.SetInt("GOLD", 2);
        Store.SetInt("GOLD ", 3);
        Assert.Equal(new[] { 1, 2, 3 }, new[] { Store.GetInt("Gold"), Store.GetInt("GOLD"), Store.GetInt("GOLD ") });
    }
}

public sealed class MemoryKeyValueStoreContractTests : KeyValueStoreContractTests
{
    /// <summary>
    /// The initialiser runs once per instance; an expression body with `new` would give an empty
    /// store on each access.
    /// </summary>
    protected override IKeyValueStore Store { get; } = new MemoryKeyValueStore();
}

public sealed class SqliteKeyValueStoreContractTests : KeyValueStoreContractTests
{
    private readonly TempFolder folder = new();
    private readonly SqliteKeyValueStore store;

    /// <summary>
    /// The `folder` field is initialised before the constructor body runs, so the file's folder is
    /// there when the store opens.
    /// </summary>
    public SqliteKeyValueStoreContractTests() => store = SqliteKeyValueStore.Open(folder.File("save.db"));

    protected override IKeyValueStore Store => store;

    public override void Dispose()
    {
        // The store closes first, because some systems refuse to delete a file that is still open.
        store.Dispose();
        folder.Dispose();
    }
}
