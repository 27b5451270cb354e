/*
 * Checks that the in-memory store follows the same rules as the file store for defaults,
 * overwriting, rejected keys and quarantine, so that one can stand in for the other.
 */
using Shellstack.Engine.Storage;

namespace Shellstack.Engine.Tests.Storage;

public sealed class MemoryKeyValueStoreTests
{
    [Fact]
    public void Stores_replaces_and_deletes_values()
    {
        var store = new MemoryKeyValueStore();
        Assert.Equal("d", store.GetString("k", "d"));
        store.SetString("k", "1");
        store.SetString("k", "2");
        Assert.Equal("2", store.GetString("k", "d"));
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
    }

    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("x\0")]
    public void Rejects_the_same_keys_as_the_file_store(string key)
    {
        Assert.Throws<ArgumentException>(() => new MemoryKeyValueStore().SetString(key, "x"));
    }

    [Fact]
    public void Quarantine_keeps_the_value_under_a_free_key()
    {
        IKeyValueStore store = new MemoryKeyValueStore();
        // Occupies the name that quarantining "k" with the tag "bad" would pick first, so the
        // value has to go to "k.bad-2" and "first" must survive.
        store.SetString("k.bad", "first");
        store.SetString("k", "second");

        Assert.Equal("k.bad-2", store.Quarantine("k", "bad"));
        Assert.Equal("second", store.GetString("k.bad-2", ""));
        Assert.Equal("first", store.GetString("k.bad", ""));
        Assert.False(store.HasKey("k"));
        Assert.Null(store.Quarantine("k", "bad"));
    }
}
