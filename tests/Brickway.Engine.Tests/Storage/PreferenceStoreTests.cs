/*
 * Runs PreferenceStore against a real folder on disk, covering ordinary saves, interrupted ones
 * and records that cannot be read. The usual path is to write a record, through a store or by
 * hand, and then open a fresh store on the same folder, so that the values checked come from the
 * disk and not from memory. Faults are brought in through the store's replaceable steps: the
 * folder sync, the stream opened for writing and the reader given to the constructor. Every test
 * has a folder of its own, removed by Dispose.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Storage;

namespace Brickway.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. xUnit builds a new instance for each test, so the GUID keeps
    /// tests apart, and a test that needs the folder before the store does creates it itself.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bw-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, which would fail a test that never
        // got as far as creating it.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Values_survive_a_save_and_reload_and_no_temporary_file_is_left()
    {
        var store = new PreferenceStore(folder, new Log());
        var synced = new List<(string Folder, string Record)>();
        // Reading the record inside the sync is what proves the order: on this first save the file
        // would not exist yet if the sync ran before the rename, and the read would throw. The
        // real flush still runs afterwards.
        store.SyncFolder = f =>
        {
            synced.Add((f, File.ReadAllText(store.FilePath)));
            return FolderSync.Flush(f);
        };
        store.SetString("GameData", "{\"Money\":5}");
        store.SetString("Other", "é ✓");
        store.SetString("Gone", "x");
        // Set and deleted before the only save, so the key must not reach the file at all.
        store.DeleteKey("Gone");
        store.Save();

        // The save synced the folder once, after the new record was renamed into place.
        (string syncedFolder, string record) = Assert.Single(synced);
        Assert.Equal(Path.GetFullPath(folder), syncedFolder);
        Assert.Contains("Money", record);

        // A second store has nothing in memory, so its values can only come from the saved file.
        var again = new PreferenceStore(folder, new Log());
        Assert.Equal("{\"Money\":5}", again.GetString("GameData"));
        Assert.Equal("é ✓", again.GetString("Other"));
        Assert.False(again.HasKey("Gone"));
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));

        // The sync reaches the system, not failing quietly.
        Assert.True(FolderSync.Flush(folder));
    }

    [Fact]
    public void A_save_cut_short_leaves_the_last_record_whole()
    {
        var store = new PreferenceStore(folder, new Log());
        store.SetString("GameData", "{\"Money\":5}");
        // This save uses the ordinary stream and leaves a whole record for the failing save to
        // endanger.
        store.Save();

        // The disk fills up ten bytes into the next save.
        store.OpenForWrite = path => new FullAfter(path, 10);
        store.SetString("GameData", "{\"Money\":9}");
        store.SetString("Name", "Ann");
        // The failure reaches the caller as an exception; the save does not swallow it.
        Assert.Throws<IOException>(store.Save);

        var again = new PreferenceStore(folder, new Log());
        // Null here means prefs.json itself was read as a good record, not set aside as a broken
        // one.
        Assert.Null(again.MovedAsidePath);
        Assert.Equal("{\"Money\":5}", again.GetString("GameData"));
        Assert.False(again.HasKey("Name"));
        // The half-written file must be gone too, though the save ended in an exception.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{\"GameData\":")]
    [InlineData("[1,2,3]")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        // The cases are JSON cut off in the middle, valid JSON whose root is an array instead of
        // an object, and text that is not JSON.
        File.WriteAllText(path, content);
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);

        var store = new PreferenceStore(folder, log);

        Assert.False(store.HasKey("GameData"));
        Assert.NotNull(store.MovedAsidePath);
        // The content is compared whole, because the file set aside may be the player's only copy.
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        Assert.False(File.Exists(path));
        Assert.True(lines.Contains(LogLevel.Error, store.MovedAsidePath!));
    }

    /// <summary>
    /// Each case gives the file's content, the GameData expected from it and the key names the
    /// warning must list, or null where no key is odd. A lone half character written as a JSON
    /// escape comes back as one U+FFFD, while the three raw bytes come back as three, one for each
    /// byte.
    /// </summary>
    [Theory]
    [InlineData("{\"GameData\":\"{\\\"Level\\\":7}\",\"Extra\":5}", "{\"Level\":7}", "'Extra'")]
    [InlineData("{\"Odd\":[1,{\"a\":null}],\"GameData\":\"{\\\"Level\\\":7}\",\"Flag\":true}", "{\"Level\":7}", "'Odd', 'Flag'")]
    [InlineData("{\"GameData\":\"{\\\"Name\\\":\\\"a\\ud800b\\\"}\"}", "{\"Name\":\"a\uFFFDb\"}", null)]
    [InlineData("{\"GameData\":\"{\\\"Name\\\":\\\"a\uED00b\\\"}\"}", "{\"Name\":\"a\uFFFD\uFFFD\uFFFDb\"}", null)]
    public void Every_readable_field_survives_odd_outer_keys_broken_bytes_and_half_characters(string content, string gameData, string? leftOut)
    {
        // \uED00 in a case stands for the three bytes ED A0 80: an encoded half character, which is no UTF-8.
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(content.Replace("\uED00", "#", StringComparison.Ordinal));
        int mark = Array.IndexOf(bytes, (byte)'#');
        // IndexOf gives -1 when there is no mark, and the bytes are then used as they are.
        // Otherwise the one byte at the mark gives way to three, making the file two bytes longer.
        byte[] file = mark < 0 ? bytes : [.. bytes[..mark], 0xED, 0xA0, 0x80, .. bytes[(mark + 1)..]];
        File.WriteAllBytes(path, file);
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);

        var store = new PreferenceStore(folder, log);

        // The record counts as readable, so this stays null even in the cases where a copy is kept
        // aside.
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(gameData, store.GetString("GameData"));
        Assert.False(lines.Contains(LogLevel.Error, string.Empty));
        if (leftOut is not null)
        {
            // The odd keys are named, and the file as it was is kept aside for whoever wants them back.
            Assert.True(lines.Contains(LogLevel.Warning, leftOut + " left out"));
            Assert.Equal(file, File.ReadAllBytes(Path.Combine(folder, "prefs.json.unreadable")));
        }

        // What is written is exact: one text value per key, nothing of the odd ones.
        store.Save();
        Assert.Equal(gameData, new PreferenceStore(folder, new Log()).GetString("GameData"));
        Assert.DoesNotContain("Extra", File.ReadAllText(path));
    }

    [Fact]
    public void A_file_broken_on_every_start_keeps_only_the_newest_few_aside_copies_numbered_in_order()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        var moved = new List<string>();
        // Three more starts than copies kept, so the oldest three must be dropped. Were Kept 5,
        // there would be 8 starts and copies 4 to 8 would remain.
        for (int start = 1; start <= AsideCopies.Kept + 3; start++)
        {
            File.WriteAllText(path, $"broken {start}");
            // Opening the store moves the broken file away, which frees the name for the next
            // round.
            moved.Add(Path.GetFileName(new PreferenceStore(folder, new Log()).MovedAsidePath!));
        }

        Assert.Equal(["prefs.json.unreadable", "prefs.json.unreadable2", "prefs.json.unreadable3"], moved[..3]);
        // GetFiles promises no order, so both sides are sorted the same way before they are
        // compared.
        string[] left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(moved[^AsideCopies.Kept..].Order(StringComparer.Ordinal), left);
        Assert.Equal($"broken {AsideCopies.Kept + 3}", File.ReadAllText(Path.Combine(folder, moved[^1])));
    }

    [Fact]
    public void A_byte_order_mark_is_skipped_and_the_record_read()
    {
        Directory.CreateDirectory(folder);
        // EF BB BF is the UTF-8 byte order mark, which a JSON parser working on raw bytes does not
        // accept.
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.FileName), [0xEF, 0xBB, 0xBF, .. "{\"GameData\":\"{}\"}"u8]);
        var store = new PreferenceStore(folder, new Log());
        Assert.Null(store.MovedAsidePath);
        Assert.Equal("{}", store.GetString("GameData"));
    }

    [Fact]
    public void A_folder_in_the_record_s_place_is_moved_aside_so_saving_works_and_a_killed_save_s_leftover_is_removed()
    {
        string path = Path.Combine(folder, PreferenceStore.FileName);
        // This makes a directory named prefs.json, which would block any rename onto that name.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(folder, PreferenceStore.FileName + ".0123abcd.tmp"), "{\"GameDa");

        var store = new PreferenceStore(folder, new Log());
        // Directory.Exists is false for null, so this also shows that a path was reported.
        Assert.True(Directory.Exists(store.MovedAsidePath));
        store.SetString("GameData", "{}");
        store.Save();

        Assert.Equal("{}", new PreferenceStore(folder, new Log()).GetString("GameData"));
        // GetFiles lists files only, so the directory moved aside does not appear, but a leftover
        // .tmp file would.
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_record_out_of_reach_is_left_as_it_is_and_nothing_is_saved_over_it()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        const string saved = "{\"GameData\":\"{\\\"Level\\\":9}\"}";
        File.WriteAllText(path, saved);
        var log = new Log();
        var lines = new RecordingLogSink();
        log.AddSink(lines);

        // The reader passed in fails as a file without read permission does; the constructor must
        // survive that and turn saving off.
        var store = new PreferenceStore(folder, log, _ => throw new UnauthorizedAccessException("Access to the path is denied."));
        Assert.True(store.SavingOff);
        Assert.Null(store.MovedAsidePath);
        store.SetString("GameData", "{}");
        // Save returns without throwing, so a caller needs no special case while saving is off.
        store.Save();
        Assert.Equal(saved, File.ReadAllText(path));
        Assert.True(lines.Contains(LogLevel.Error, "nothing is saved this run"));
    }

    /// <summary>Writes through to a file until <c>room</c> bytes are written, then fails as a full disk does.</summary>
    private sealed class FullAfter(string path, int room) : FileStream(path, FileMode.Create, FileAccess.Write)
    {
        private int left = room;

        // A span write of a derived file stream comes here through the array overload.
        public override void Write(byte[] buffer, int offset, int count)
        {
            // With room for 10 bytes and a write of 25, n is 10: those bytes go through, left
            // drops to 0 and the exception follows. A write that fits exactly succeeds, and the
            // next one fails.
            int n = Math.Min(count, left);
            base.Write(buffer, offset, n);
            // Pushes the partial bytes out of the stream's buffer, so that a cut-off file really
            // is on the disk when the exception is thrown.
            base.Flush();
            left -= n;
            if (n < count)
            {
                throw new IOException("No space left on device");
            }
        }
    }
}
