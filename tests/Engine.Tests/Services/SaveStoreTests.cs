/*
 * Checks that SettingsFile keeps typed values in a JSON file across restarts, and that whatever
 * stands at its path, be it damaged text, a folder or a pipe, does not stop the store from
 * working. A restart is played by constructing a second SettingsFile on the same path, so what
 * that one returns has come from disk. The tests share a temporary folder layout and a list of log
 * lines, filled through the static Log.Logged event between the constructor and Dispose. Two tests
 * also replace process-wide state, the readFile hook and XDG_CONFIG_HOME with the static
 * SaveStore, and put it back in a finally block.
 */
using System.Diagnostics;
using System.Text.Json;
using SchoolTown.Engine;

namespace SchoolTown.Engine.Tests.Services;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// The keys the stores under test are told about. A key in the file that is not listed here,
    /// such as "Future" further down, is undeclared: HasKey answers false for it even though the
    /// file holds it.
    /// </summary>
    private static readonly Dictionary<string, SettingKind> Kinds = new()
    {
        ["Language"] = SettingKind.Int,
        ["CharacterValidList"] = SettingKind.IntList,
        ["MusicVolume"] = SettingKind.Float,
    };

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so the Guid gives
    /// every case a folder of its own. Only the path is made here; a test that needs a file
    /// beforehand creates the folder itself.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "schooltown-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel level, string line)> _log = new();
    /// <summary>
    /// The "schooltown" level is needed: it makes this path equal to SaveStore.DefaultPath once
    /// XDG_CONFIG_HOME points at _folder, which the last test compares.
    /// </summary>
    private string File_ => Path.Combine(_folder, "schooltown", "settings.json");

    public SaveStoreTests()
    {
        // Silences the console and file output only; the Logged event still delivers the lines
        // that the warning checks count.
        Log.Configure(console: false, file: false);
        Log.Logged += OnLogged;
    }

    private void OnLogged(LogLevel level, string line) => _log.Add((level, line));

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and go on
        // collecting the lines of later tests.
        Log.Logged -= OnLogged;
        // Directory.Delete throws on a missing folder, which is what a test leaves when it stops
        // before anything was written.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Names only, sorted because GetFiles promises no order. Dot files are listed too, so a
    /// leftover temporary file such as ".settings.json.1.x.tmp" would show up in the comparison.
    /// </summary>
    private string[] FilesBeside() => Directory.GetFiles(Path.GetDirectoryName(File_)!).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Values_survive_a_restart_of_the_store_and_the_file_is_plain_json()
    {
        var store = new SettingsFile(File_, Kinds);
        // With no file yet, a missing key is an ordinary answer: false from HasKey and null, not
        // an empty list, from GetIntList.
        Assert.False(store.HasKey("Language"));
        Assert.Null(store.GetIntList("CharacterValidList"));
        store.SetInt("Language", 1);
        store.SetIntList("CharacterValidList", new[] { 1, 0, 0, 1 });
        store.SetFloat("MusicVolume", 0.25f);
        Assert.True(store.Save());

        var again = new SettingsFile(File_, Kinds);
        Assert.True(again.TryGetInt("Language", out int language));
        Assert.Equal(1, language);
        Assert.Equal([1, 0, 0, 1], again.GetIntList("CharacterValidList"));
        Assert.Equal(0.25f, again.GetFloat("MusicVolume"));
        // The list handed out is the caller's own.
        again.GetIntList("CharacterValidList")!.Add(9);
        // The Add above made a fifth entry in the caller's list; a store handing out its own list
        // would now count 5.
        Assert.Equal(4, again.GetIntList("CharacterValidList")!.Count);

        // JsonDocument with its default options refuses comments and trailing commas, so a
        // successful parse shows that the saved text is strict JSON.
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(1, doc.RootElement.GetProperty("Language").GetInt32());
        Assert.Equal(4, doc.RootElement.GetProperty("CharacterValidList").GetArrayLength());
        // No temporary file is left behind, and a first start logs no warning.
        Assert.Equal(["settings.json"], FilesBeside());
        Assert.DoesNotContain(_log, l => l.level != LogLevel.Info);
    }

    /// <summary>
    /// Salvage goes value by value. Text cut at "[1, 0, 0" still gives Language 1 but no list,
    /// because the list never closed; text cut inside the next key's name keeps the finished list
    /// of three. One declared key of the wrong kind makes the whole file count as damaged, yet its
    /// sound neighbours stay readable.
    /// </summary>
    public static TheoryData<string, string, int?, int> DamagedFiles => new()
    {
        // name, contents, the Language still readable (null: none), entries of CharacterValidList still readable (0: none)
        { "empty", "", null, 0 },
        { "blank", "   \n", null, 0 },
        { "not JSON", "Language=1\nCharacterValidList=1,0", null, 0 },
        { "not an object", "[1, 0, 0]", null, 0 },
        { "truncated inside the list", "{\"Language\": 1, \"CharacterValidList\": [1, 0, 0", 1, 0 },
        { "truncated after the list", "{\"CharacterValidList\": [1, 1, 0], \"Langu", null, 3 },
        { "language of the wrong type", "{\"Language\": \"ja\", \"CharacterValidList\": [1, 0]}", null, 2 },
        { "language as a fraction", "{\"Language\": 1.5, \"CharacterValidList\": [1, 0]}", null, 2 },
        { "list of the wrong type", "{\"Language\": 1, \"CharacterValidList\": 5}", 1, 0 },
        { "list holding text", "{\"Language\": 0, \"CharacterValidList\": [1, \"x\"]}", 0, 0 },
        { "garbage after the object", "{\"Language\": 1}}}", 1, 0 },
        { "volume as text", "{\"Language\": 1, \"MusicVolume\": \"loud\"}", 1, 0 },
    };

    /// <summary>
    /// Goes through three openings of one path: the first meets the damage, sets a copy aside and
    /// rewrites what it could read; the second must find that rewritten file sound; the third reads
    /// what the second saved.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_with_one_warning_and_what_was_readable_stays(string name, string contents, int? language, int listEntries)
    {
        // The name only labels the row in the test report; the discard keeps the parameter in use.
        _ = name;
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, contents);

        var store = new SettingsFile(File_, Kinds);

        // The constructor does the salvaging, so the warning and the copy are there before any
        // value has been asked for.
        Assert.Single(_log, l => l.level == LogLevel.Warning);
        Assert.NotNull(store.damagedCopy);
        // The copy must hold the damaged text unchanged, not the salvaged remainder, so that
        // nothing the user had is lost.
        Assert.Equal(contents, File.ReadAllText(store.damagedCopy!));
        Assert.Equal(language is not null, store.TryGetInt("Language", out int lang));
        if (language is int want) Assert.Equal(want, lang);
        // The fallback folds a missing list and an empty one into 0, so a row with 0 does not tell
        // the two apart.
        Assert.Equal(listEntries, store.GetIntList("CharacterValidList")?.Count ?? 0);

        // What was readable is already in a sound file: a restart without any save still has it, without a warning.
        _log.Clear();
        var restarted = new SettingsFile(File_, Kinds);
        Assert.DoesNotContain(_log, l => l.level == LogLevel.Warning);
        Assert.Equal(language is not null, restarted.HasKey("Language"));
        Assert.Equal(listEntries, restarted.GetIntList("CharacterValidList")?.Count ?? 0);

        // The defaults carry on: saving works as on a first start.
        restarted.SetInt("Language", 0);
        Assert.True(restarted.Save());
        // The default of -1 differs from the stored 0, so a 0 here can only have come from the
        // file.
        Assert.Equal(0, new SettingsFile(File_, Kinds).GetInt("Language", -1));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_defaults_apply()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, "{\"Language\": 1}");
        // Taking the read permission away fails nobody's read as the superuser, so the read itself is made to fail too.
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(File_, UnixFileMode.None);
        // The hook is static and must be put back before the last line of the test: that reopening
        // has to read the new file for real, and other stores would fail to read as well.
        var read = SettingsFile.readFile;
        SettingsFile.readFile = _ => throw new UnauthorizedAccessException("Access to the path is denied.");
        SettingsFile store;
        try { store = new SettingsFile(File_, Kinds); }
        finally { SettingsFile.readFile = read; }

        Assert.Single(_log, l => l.level == LogLevel.Warning);
        Assert.False(store.HasKey("Language"));
        Assert.NotNull(store.damagedCopy);
        // The file was moved and not merely copied: the path has to be free before the first Save
        // writes a new file there.
        Assert.False(File.Exists(File_));
        store.SetInt("Language", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsFile(File_, Kinds).GetInt("Language"));
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_is_read_as_it_stands()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        // Written as raw bytes because File.WriteAllText adds no mark by default. Utf8JsonReader
        // rejects a leading mark, so a store passing the bytes straight on would treat a sound
        // file as damaged.
        File.WriteAllBytes(File_, [0xEF, 0xBB, 0xBF, .. "{\"Language\": 1, \"Note\": \"x\"}"u8]);

        var store = new SettingsFile(File_, Kinds);

        Assert.Equal(1, store.GetInt("Language"));
        Assert.Null(store.damagedCopy);
        Assert.DoesNotContain(_log, l => l.level == LogLevel.Warning);
        store.SetInt("Language", 0);
        Assert.True(store.Save());
        // Searches the raw text, so it also ties the saved form to one space after the colon,
        // besides showing that an undeclared key outlives a save.
        Assert.Contains("\"Note\": \"x\"", File.ReadAllText(File_));
    }

    /// <summary>
    /// In these cases the store has to notice that the path holds no regular file before it reads,
    /// since reading to the end might never finish. On systems other than Linux the pipe and link
    /// rows return early and pass without checking anything.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link to an endless device")]
    public async Task Something_other_than_a_file_in_its_place_is_moved_aside_without_waiting_and_saving_works(string what)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        if (what == "folder") Directory.CreateDirectory(File_);
        else if (what.StartsWith("link"))
        {
            if (!OperatingSystem.IsLinux()) return;
            // The device delivers zero bytes without end, and File.Exists follows the link, so the
            // path looks like a file whose reading never stops.
            File.CreateSymbolicLink(File_, "/dev/zero");
        }
        else
        {
            if (!OperatingSystem.IsLinux()) return;
            using var mkfifo = Process.Start("mkfifo", File_);
            // The pipe exists for certain only once the tool has ended; opening the store earlier
            // could meet an empty path and prove nothing.
            mkfifo.WaitForExit();
        }

        // Reading a pipe nobody writes to would wait for ever.
        var opening = Task.Run(() => new SettingsFile(File_, Kinds));
        // Turns a store that blocks into a TimeoutException after ten seconds instead of a hung
        // test run. The wait is given up, but the worker thread itself is not cancelled.
        var store = await opening.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Single(_log, l => l.level == LogLevel.Warning);
        // Only the presence of the copy is checked; reading the moved pipe or link here would hang
        // the test itself.
        Assert.NotNull(store.damagedCopy);
        Assert.False(store.HasKey("Language"));
        store.SetInt("Language", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new SettingsFile(File_, Kinds).GetInt("Language"));
    }

    /// <summary>
    /// A store must not drop what it does not understand, or a key it was not told about would
    /// vanish at the first save. Nested values have to come through as well, hence the object with
    /// a list inside.
    /// </summary>
    [Fact]
    public void Keys_nobody_declared_are_kept_as_they_were_written()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, "{\"Language\": 1, \"Future\": {\"a\": [true, null]}, \"Name\": \"x\"}");
        var store = new SettingsFile(File_, Kinds);
        Assert.Null(store.damagedCopy);
        // Undeclared values are carried along but not offered to callers.
        Assert.False(store.HasKey("Future"));
        store.SetInt("Language", 0);
        store.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(0, doc.RootElement.GetProperty("Language").GetInt32());
        Assert.True(doc.RootElement.GetProperty("Future").GetProperty("a")[0].GetBoolean());
        Assert.Equal("x", doc.RootElement.GetProperty("Name").GetString());
    }

    [Fact]
    public void An_unknown_value_with_comments_or_trailing_commas_loads_and_never_stops_a_save()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        // Three undeclared values: Foo has a trailing comma inside it, Bar a comment, and Kept is
        // plain. The comma after Kept belongs to the outer object and must not make the file count
        // as damaged.
        File.WriteAllText(File_, "{\"Language\":1, \"Foo\":{\"a\":1,}, \"Bar\": {\"c\": 1 /* one */}, \"Kept\": {\"b\": [true]}, }");
        var store = new SettingsFile(File_, Kinds);
        Assert.Null(store.damagedCopy);
        Assert.Equal(1, store.GetInt("Language"));
        store.SetInt("Language", 0);
        Assert.True(store.Save());
        using var doc = JsonDocument.Parse(File.ReadAllText(File_));
        Assert.Equal(0, doc.RootElement.GetProperty("Language").GetInt32());
        Assert.True(doc.RootElement.GetProperty("Kept").GetProperty("b")[0].GetBoolean());
        // Undeclared values are written back as their stored text, so one that is not plain JSON
        // would spoil the whole file. Foo and Bar are therefore left out, while Kept stays.
        Assert.False(doc.RootElement.TryGetProperty("Foo", out _));
        Assert.False(doc.RootElement.TryGetProperty("Bar", out _));
        // Said once, at load; the saves after it have nothing more to say.
        Assert.True(store.Save());
        // One line for Foo and one for Bar, still two after both saves.
        Assert.Equal(2, _log.Count(l => l.line.Contains("is not plain JSON")));
        Assert.Single(_log, l => l.line.Contains("'Foo'"));
    }

    /// <summary>
    /// A value of the right kind but outside its range is no damage: the file is not set aside,
    /// only that key reads as missing, and the other key keeps its value.
    /// </summary>
    [Theory]
    [InlineData("{\"Language\": 2147483647, \"MusicVolume\": 0.5}", "Language")]
    [InlineData("{\"Language\": -2, \"MusicVolume\": 0.5}", "Language")]
    [InlineData("{\"Language\": 1, \"MusicVolume\": 40}", "MusicVolume")]
    [InlineData("{\"Language\": 1, \"MusicVolume\": -0.5}", "MusicVolume")]
    public void A_stored_value_outside_its_range_reads_as_missing_and_is_not_written_back(string contents, string outside)
    {
        // Both ranges run from 0 to 1, so 2147483647 and -2 fall outside for Language, and 40 and
        // -0.5 for MusicVolume, while the other key's 1 or 0.5 lies inside.
        var ranges = new Dictionary<string, SettingRange> { ["Language"] = new(0, 1), ["MusicVolume"] = new(0, 1) };
        Directory.CreateDirectory(Path.GetDirectoryName(File_)!);
        File.WriteAllText(File_, contents);
        var store = new SettingsFile(File_, Kinds, ranges);
        Assert.Null(store.damagedCopy);
        Assert.False(store.HasKey(outside));
        Assert.True(store.HasKey(outside == "Language" ? "MusicVolume" : "Language"));
        Assert.Single(_log, l => l.line.Contains($"'{outside}' holds"));
        // Changes a third key, so that the save has something to write without touching the value
        // under test.
        store.SetIntList("CharacterValidList", [1]);
        Assert.True(store.Save());
        Assert.False(new SettingsFile(File_, Kinds, ranges).HasKey(outside));
        // Still one line although the file has been loaded again. Had the save written the value
        // back, the reopening would have reported it a second time.
        Assert.Single(_log, l => l.line.Contains($"'{outside}' holds"));
    }

    [Fact]
    public void A_long_list_is_written_so_that_the_next_start_reads_it_and_one_too_long_to_read_is_not_written()
    {
        var store = new SettingsFile(File_, Kinds);
        store.SetInt("Language", 1);
        // Without spaces this takes about 400,000 characters, two per entry, and a start must
        // still read it.
        var list = Enumerable.Repeat(1, 200_000).ToArray();
        store.SetIntList("CharacterValidList", list);
        Assert.True(store.Save());
        var again = new SettingsFile(File_, Kinds);
        Assert.Null(again.damagedCopy);
        Assert.Equal(200_000, again.GetIntList("CharacterValidList")!.Count);

        // Past what a start reads even without spaces: refused with a word, never thrown, and the file stays readable.
        again.SetIntList("CharacterValidList", Enumerable.Repeat(1_000_000, 200_000).ToArray());
        // Seven digits and a comma for 200,000 entries make about 1.6 million characters even
        // without spaces. Save reports this by returning false and logging a warning, so callers
        // need no try block.
        Assert.False(again.Save());
        Assert.Single(_log, l => l.level == LogLevel.Warning && l.line.Contains("could not be written"));
        var third = new SettingsFile(File_, Kinds);
        Assert.Null(third.damagedCopy);
        // The refused save left the earlier file whole: Language is still 1 and the list is the
        // one saved before.
        Assert.Equal((1, 200_000), (third.GetInt("Language"), third.GetIntList("CharacterValidList")!.Count));
    }

    [Fact]
    public void Temporary_files_of_saves_that_stopped_half_way_are_removed_at_start()
    {
        var folder = Path.GetDirectoryName(File_)!;
        Directory.CreateDirectory(folder);
        File.WriteAllText(File_, "{\"Language\": 1}");
        // The process id is part of the name. This one is far above what a running process is
        // expected to have, so its writer counts as gone and the file goes, however new it is.
        string gone = Path.Combine(folder, $".settings.json.{int.MaxValue}.0123abcd.tmp");
        // Carries the id of the running test process, so only its age of an hour, set below, marks
        // it as abandoned.
        string old = Path.Combine(folder, $".settings.json.{Environment.ProcessId}.4567abcd.tmp");
        // Same live process id but just written: it may belong to a save in progress and has to
        // stay.
        string writing = Path.Combine(folder, $".settings.json.{Environment.ProcessId}.89efabcd.tmp");
        string other = Path.Combine(folder, ".notes.json.1.x.tmp");
        foreach (var f in new[] { gone, old, writing, other }) File.WriteAllText(f, "{");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        var store = new SettingsFile(File_, Kinds);
        Assert.Equal(1, store.GetInt("Language"));
        // A writer still running may be about to rename its file; what is not ours is left alone.
        Assert.Equal([".notes.json.1.x.tmp", Path.GetFileName(writing), "settings.json"], FilesBeside().Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task Two_stores_on_one_file_keep_each_others_keys_and_never_leave_half_a_file()
    {
        var a = new SettingsFile(File_, Kinds);
        // Opened before the first store saves, so its memory holds no Language. Its own save must
        // therefore take the file's current keys into account, or the 1 would be lost.
        var b = new SettingsFile(File_, Kinds);
        a.SetInt("Language", 1);
        a.Save();
        b.SetIntList("CharacterValidList", new[] { 1, 1 });
        b.Save();
        var read = new SettingsFile(File_, Kinds);
        Assert.Equal(1, read.GetInt("Language"));
        Assert.Equal([1, 1], read.GetIntList("CharacterValidList"));

        // Many writers at once, each with a long list: every reader in between sees a whole file.
        var writers = Enumerable.Range(0, 8).Select(n => Task.Run(() =>
        {
            var s = new SettingsFile(File_, Kinds);
            // Filled with the writer's own number and always 2000 long, so a reader can recognise
            // a complete list by its length.
            var list = Enumerable.Repeat(n, 2000).ToArray();
            for (int i = 0; i < 20; i++)
            {
                s.SetIntList("CharacterValidList", list);
                Assert.True(s.Save());
            }
        })).ToArray();
        var watch = Stopwatch.StartNew();
        int reads = 0;
        // Reads while the writers are still at work. WhenAll is only asked whether it has
        // completed, so nothing blocks here, and the limit of 20 seconds ends the loop if a writer
        // hangs.
        while (!Task.WhenAll(writers).IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(File_));
            int length = doc.RootElement.GetProperty("CharacterValidList").GetArrayLength();
            // Two entries are the list saved before the writers began, 2000 is a list of theirs;
            // half a file would already have failed to parse.
            Assert.True(length is 2 or 2000, $"a list of {length} entries");
            reads++;
        }
        await Task.WhenAll(writers);
        // Guards against an empty proof: had the writers finished before the first read, the loop
        // would have checked nothing.
        Assert.True(reads > 0);
        Assert.DoesNotContain(_log, l => l.level == LogLevel.Warning);
        Assert.Equal(["settings.json"], FilesBeside());
        // Language was never set by the eight writers, yet it must outlive their 160 saves.
        Assert.Equal(1, new SettingsFile(File_, Kinds).GetInt("Language"));
    }

    [Fact]
    public void The_store_follows_the_configuration_folder_and_stays_in_memory_until_opened()
    {
        string? before = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            // DefaultPath has to follow the variable as it stands now, which the next line checks.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _folder);
            Assert.Equal(File_, SaveStore.DefaultPath);
            // A null path means memory only: values can be set and read back, but no file appears.
            SaveStore.Open(null);
            SaveStore.SetInt("Language", 1);
            Assert.Equal(1, SaveStore.GetInt("Language"));
            Assert.False(File.Exists(File_));

            SaveStore.Open(SaveStore.DefaultPath, Kinds);
            SaveStore.SetInt("Language", 1);
            // No Save was called: with a path open, SetInt on the static store writes the file by
            // itself.
            Assert.True(File.Exists(File_));
            Assert.Equal(1, new SettingsFile(File_, Kinds).GetInt("Language"));
        }
        finally
        {
            // The earlier value may be null, which removes the variable again.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", before);
            // Detaches the static store from the folder that Dispose is about to delete.
            SaveStore.Open(null);
        }
    }
}
