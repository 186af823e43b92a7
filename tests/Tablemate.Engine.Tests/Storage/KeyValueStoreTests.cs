/*
 * Runs the key-value store against a real file in a temporary folder: a plain reload, a save that
 * fails half-way, and a damaged file. Each test opens a second store on the same path, so what it
 * reads comes from disk and not from the first store's memory.
 */
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Storage;
using Tablemate.Formats.IO;

namespace Tablemate.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and Dispose removes
    /// it afterwards.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("tm-store-").FullName;
    string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var store = new KeyValueStore(FilePath);
        store.SetInt("coins", 42);
        store.SetFloat("volume", 0.25f);
        store.SetString("name", "玩家 \"one\"");
        store.Save();
        var again = new KeyValueStore(FilePath);
        Assert.Equal(42, again.GetInt("coins"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("玩家 \"one\"", again.GetString("name"));
        // A key read as another type gives the default, as on the phone.
        Assert.Equal(7, again.GetInt("name", 7));
    }

    [Fact]
    public void A_crash_in_the_middle_of_a_save_keeps_the_previous_content_and_the_next_save_retries()
    {
        var store = new KeyValueStore(FilePath);
        store.SetString("name", "before");
        store.Save();
        var previous = File.ReadAllText(FilePath);

        store.SetString("name", "after");
        // Half the text reaches the temporary file before the exception, so the real file must not
        // have been touched by then.
        store.Writer = (path, text) => AtomicFile.Write(path, tmp =>
        {
            File.WriteAllText(tmp, text[..(text.Length / 2)]);
            throw new IOException("disk full");
        });
        Assert.Throws<IOException>(store.Save);
        Assert.Equal(previous, File.ReadAllText(FilePath));
        // The half-written temporary file must be gone too, leaving one file in the folder.
        Assert.Equal(["prefs.json"], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal("before", new KeyValueStore(FilePath).GetString("name"));

        store.Writer = AtomicFile.WriteAllText;
        // No value is set between the two saves, so the failed one must leave the store still
        // knowing that it has changes to write.
        store.Save();
        Assert.Equal("after", new KeyValueStore(FilePath).GetString("name"));
    }

    /// <summary>
    /// The cases are, in order: cut-off JSON, an array at the root, a value without its type, text
    /// under "int", an unknown type name and a repeated key.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": { \"string\": \"x\" ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"coins\": 5 }")]
    [InlineData("{ \"coins\": { \"int\": \"many\" } }")]
    [InlineData("{ \"coins\": { \"decimal\": 1 } }")]
    [InlineData("{ \"coins\": { \"int\": 1 }, \"coins\": { \"int\": 2 } }")]
    public void A_damaged_file_is_kept_aside_as_bad_with_a_warning_and_the_store_starts_empty(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        using var log = EngineLog.Capture();
        var store = new KeyValueStore(FilePath);
        Assert.Empty(store.Keys);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(damaged, File.ReadAllText(FilePath + ".bad"));
        Assert.True(log.Contains(LogSeverity.Warning, "damaged"));
        store.SetInt("coins", 1);
        store.Save();
        Assert.Equal(1, new KeyValueStore(FilePath).GetInt("coins"));
    }
}
