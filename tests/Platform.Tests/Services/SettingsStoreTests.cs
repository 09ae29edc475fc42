/*
 * Runs SettingsStore on real files, with the trouble arranged on disk: broken bytes, a folder
 * replaced by a file, a lock held by someone else. A store's answer is read from Flush's result,
 * from Problem and from the warnings passed to its callback. Whether a value reached the disk is
 * judged by opening another store on the same path without exclusive, which can read while the
 * exclusive owner is still open.
 */
using System.Text;
using Plantas.Platform.Services;

namespace Plantas.Platform.Tests.Services;

/// <summary>The settings store keeps the player's progress through damage, refusals and a second copy.</summary>
public class SettingsStoreTests
{
    static string NewDir() => Directory.CreateTempSubdirectory("plantas-store-").FullName;

    /// <summary>
    /// Bytes and not strings, since broken UTF-8 can't come from encoding a string: 0xC3 needs a
    /// continuation byte, which 0x28 is not, and 0xFF occurs nowhere in UTF-8. The later cases are
    /// sound JSON that still can't be used, such as 2147483648, one more than an int holds. A
    /// single bad value condemns the whole file.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{\"levelKey\": 7,,,"u8.ToArray() },
        { "invalid UTF-8 in a key", [.. "{\"level"u8, 0xC3, 0x28, .. "Key\": 7}"u8] },
        { "invalid UTF-8 in a value", [.. "{\"levelKey\": 7, \"n\": \""u8, 0xFF, .. "\"}"u8] },
        { "a list", "[1, 2]"u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "empty", [] },
        { "a number too big", "{\"levelKey\": 2147483648}"u8.ToArray() },
        { "a fraction", "{\"levelKey\": 1.5}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_untouched_and_the_store_starts_empty(string what, byte[] bytes)
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllBytes(path, bytes);
        var warnings = new List<string>();
        using (var store = new SettingsStore(path, warnings.Add, exclusive: true))
        {
            Assert.False(store.Has("levelKey"), what);
            // Once the file is out of the way there is no lasting problem: the store is empty but
            // can save.
            Assert.Null(store.Problem);
            store.Set("levelKey", 2);
            Assert.True(store.Flush());
        }
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        // Compared as bytes, because decoding would turn different invalid bytes into the same
        // replacement character.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains("moved it to", Assert.Single(warnings));
        Assert.Equal(2, new SettingsStore(path).Get("levelKey"));
    }

    [Fact]
    public void Damage_found_twice_in_one_second_keeps_both_damaged_files()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        // Each pass breaks the file again and the store moves it aside on opening, so three moves
        // follow within moments; names that clashed would cost an earlier copy.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(path, "broken " + i);
            new SettingsStore(path).Dispose();
        }
        // Sorted because GetFiles promises no order.
        var kept = Directory.GetFiles(dir, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
    }

    [Fact]
    public void A_folder_that_refuses_writes_keeps_the_values_in_memory_says_so_once_and_is_tried_again()
    {
        var dir = NewDir();
        var data = Path.Combine(dir, "data");
        var path = Path.Combine(data, "settings.json");
        var warnings = new List<string>();
        var told = new List<string>();
        // Opening the store makes the missing data folder, which the delete below relies on.
        using var store = new SettingsStore(path, warnings.Add, exclusive: true);
        store.CannotSave += told.Add;
        // The folder goes away and a file takes its name: nothing can be written inside it, even by root.
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "");
        for (int level = 2; level <= 4; level++)
        {
            store.Set("levelKey", level);
            Assert.False(store.Flush());
        }
        Assert.Equal(4, store.Get("levelKey"));
        Assert.Contains("can't be written", store.Problem);
        // Three flushes failed, but the event and the warning came just once.
        Assert.Single(told);
        Assert.Single(warnings);
        Assert.StartsWith("Settings can't be saved: ", warnings[0]);

        // The folder is back: the next flush writes what was kept and the problem is gone.
        File.Delete(data);
        Directory.CreateDirectory(data);
        // No Set comes before this flush, so the value from the failed ones must still count as
        // unsaved.
        Assert.True(store.Flush());
        Assert.Null(store.Problem);
        Assert.Equal(4, new SettingsStore(path).Get("levelKey"));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_reads_the_progress_but_never_writes_over_it()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        // Closed before the first copy opens, leaving 5 on disk for both to read.
        using (var seed = new SettingsStore(path)) { seed.Set("levelKey", 5); seed.Flush(); }

        using var first = new SettingsStore(path, exclusive: true);
        var warnings = new List<string>();
        using (var second = new SettingsStore(path, warnings.Add, exclusive: true))
        {
            Assert.Equal(5, second.Get("levelKey"));
            Assert.Contains("another copy of the game", second.Problem);
            Assert.Single(warnings);
            second.Set("levelKey", 9);
            // The second copy's value lives on in its memory, but Flush refuses to write it.
            Assert.False(second.Flush());
            Assert.Equal(9, second.Get("levelKey"));

            first.Set("levelKey", 6);
            Assert.True(first.Flush());
        }
        // 6 and not 9: closing the second copy wrote nothing either.
        Assert.Equal(6, new SettingsStore(path).Get("levelKey"));
    }

    [Fact]
    public void A_damaged_file_another_copy_holds_is_left_where_it_is()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, "{ broken");
        // Hold the lock as another copy would, without reading the file.
        using var holder = new FileStream(path + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // Without the lock the store may not move even a broken file, which belongs to the copy
        // holding the lock.
        using var second = new SettingsStore(path, exclusive: true);
        Assert.Contains("another copy", second.Problem);
        Assert.Equal("{ broken", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(dir, "settings.json.damaged-*"));
    }

    [Fact]
    public void Temporary_files_of_killed_copies_are_cleared_by_the_next_owner()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        // A write cut off before its closing brace; its 3 must not win over the 2 in the real
        // file.
        File.WriteAllText(path + ".99999.tmp", "{\"levelKey\": 3");
        File.WriteAllText(path, "{\"levelKey\": 2}");
        // Opening as the exclusive owner is enough to clear the leftovers; no flush is needed.
        using var store = new SettingsStore(path, exclusive: true);
        Assert.Equal(2, store.Get("levelKey"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_settings_path_that_is_a_folder_is_not_read_and_not_moved()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        Directory.CreateDirectory(path);
        // A file inside shows afterwards that the folder was neither moved nor emptied.
        File.WriteAllText(Path.Combine(path, "keep.txt"), "x");
        using var store = new SettingsStore(path, exclusive: true);
        store.Set("levelKey", 2);
        Assert.False(store.Flush());
        Assert.NotNull(store.Problem);
        Assert.True(File.Exists(Path.Combine(path, "keep.txt")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_plays_from_memory()
    {
        var dir = NewDir();
        // A file stands where a folder is needed, so nothing can be made below it.
        File.WriteAllText(Path.Combine(dir, "blocker"), "");
        var warnings = new List<string>();
        using var store = new SettingsStore(Path.Combine(dir, "blocker", "plantas", "settings.json"), warnings.Add, exclusive: true);
        store.Set("levelKey", 3);
        Assert.False(store.Flush());
        Assert.Equal(3, store.Get("levelKey"));
        Assert.Contains("can't be made", store.Problem);
        // One warning covers both the folder that couldn't be made and the flush that failed after
        // it.
        Assert.Single(warnings);
    }

    [Fact]
    public void Text_is_read_as_strict_UTF_8_with_or_without_a_byte_order_mark()
    {
        var dir = NewDir();
        var path = Path.Combine(dir, "settings.json");
        // The first three bytes are the UTF-8 byte order mark, to be skipped before parsing; the é
        // in the key shows that the rest is decoded as UTF-8.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"niveau-é\": 4}")]);
        Assert.Equal(4, new SettingsStore(path).Get("niveau-é"));
    }
}
