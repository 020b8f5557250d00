/*
 * Covers the settings store from plain reads and writes to damaged, locked and unwritable files.
 * SettingsStore is static, so a test opens it on its own temporary folder or in memory, and
 * Dispose closes it again. Reopen separates what reached the file from what was merely held in
 * memory, and direct SQLite connections play the part of other programs or of damage. The log is
 * checked along with the values, because the store reports trouble through errors and warnings
 * instead of exceptions.
 */
using Microsoft.Data.Sqlite;

namespace Sideways.Engine.Tests;

public sealed class SettingsStoreTests : EngineTest
{
    readonly TempFolder folder = new();

    string dbPath => folder[SettingsStore.FileName];

    public override void Dispose()
    {
        // Closed first so that the database file is released before its folder is deleted.
        SettingsStore.Close();
        folder.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Drops the values in memory and reads the file again, so what follows can only have come from
    /// disk.
    /// </summary>
    void Reopen()
    {
        SettingsStore.Close();
        SettingsStore.Open(folder.path);
    }

    /// <summary>
    /// Builds a new array at each use, counting what has been logged so far in the whole test; a
    /// later Assert.Single therefore also shows that nothing was added.
    /// </summary>
    string[] Errors => log.Messages(LogLevel.Error).ToArray();
    string[] Warnings => log.Messages(LogLevel.Warning).ToArray();

    /// <summary>
    /// The boxed type of a value selects the setter and getter. The floats include values that a
    /// careless conversion would change, such as negative zero and subnormals; the strings include
    /// NUL characters and text far longer than a 4096-byte page.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "int zero", 0 },
        { "int negative", -1 },
        { "int min", int.MinValue },
        { "int max", int.MaxValue },
        { "float", 1.5f },
        { "float negative zero", -0f },
        { "float smallest", float.Epsilon },
        { "float subnormal", 1e-40f },
        { "float max", float.MaxValue },
        { "float not exact in decimal", 0.1f },
        { "float +inf", float.PositiveInfinity },
        { "float -inf", float.NegativeInfinity },
        { "float NaN", float.NaN },
        { "string empty", "" },
        { "string plain", "menu" },
        { "string symbols", "∞ ° é ß ğ 😀" },
        { "string quotes and lines", "a \"b\" 'c'\nd\r\ne" },
        { "string with NUL", "a\0b" },
        { "long string with NUL", new string('x', 5000) + "\0z" },
        { "string the colour sentinel", "null" },
        { "string longer than a page", new string('x', 70_000) + "end" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ValueKeepsItsExactBitsAcrossReopen(string name, object value)
    {
        SettingsStore.Open(folder.path);
        Set("k", value);
        // Checked before and after the reopen, so a failure tells whether the value was lost in
        // memory or on disk.
        AssertStored("k", value, name + " (same run)");

        Reopen();
        AssertStored("k", value, name + " (after reopen)");
        Assert.Empty(Warnings);
        Assert.Empty(Errors);
    }

    [Fact]
    public void MissingKeysGiveTheCallersDefault()
    {
        SettingsStore.Open(folder.path);
        // Another key exists, so the defaults below come from a failed lookup and not from an
        // empty store.
        SettingsStore.SetInt("other", 5);

        Assert.Equal(0, SettingsStore.GetInt("absent"));
        Assert.Equal(0f, SettingsStore.GetFloat("absent"));
        Assert.Equal("", SettingsStore.GetString("absent"));
        Assert.Equal(-1, SettingsStore.GetInt("absent", -1));
        Assert.Equal(0.5f, SettingsStore.GetFloat("absent", 0.5f));
        Assert.Equal("null", SettingsStore.GetString("absent", "null"));
        Assert.False(SettingsStore.HasKey("absent"));
        Assert.True(SettingsStore.HasKey("other"));
    }

    public static TheoryData<string, object> Mismatches => new()
    {
        { "int", 7 },
        { "float", 7f },
        { "string", "7" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void ReadingAnotherKindGivesTheDefaultWarnsOnceAndKeepsTheValue(string kind, object value)
    {
        SettingsStore.Open(folder.path);
        Set("k", value);

        // Two rounds read the value as both other kinds, four mismatched reads in all, yet they
        // may log one warning.
        for (int i = 0; i < 2; i++)
        {
            if (value is not int) Assert.Equal(-3, SettingsStore.GetInt("k", -3));
            if (value is not float) Assert.Equal(-3f, SettingsStore.GetFloat("k", -3f));
            if (value is not string) Assert.Equal("d", SettingsStore.GetString("k", "d"));
        }

        Assert.True(SettingsStore.HasKey("k"));
        Assert.Single(Warnings);
        Assert.Contains("\"k\"", Warnings[0]);
        // A mismatched read must not convert or overwrite what is on disk.
        Reopen();
        AssertStored("k", value, kind);
    }

    [Fact]
    public void SettingAnotherKindReplacesValueAndKind()
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("k", 3);
        // The string takes over the row of the int, so reading it as an int gives the default and
        // not the old 3.
        SettingsStore.SetString("k", "three");
        Reopen();

        Assert.Equal("three", SettingsStore.GetString("k"));
        Assert.Equal(-1, SettingsStore.GetInt("k", -1));
    }

    [Fact]
    public void DeletesLastAcrossReopen()
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetFloat("b", 2f);
        SettingsStore.SetString("c", "3");
        SettingsStore.DeleteKey("b");
        // Deleting a key that does not exist is allowed and has no effect on the others.
        SettingsStore.DeleteKey("never written");
        Reopen();

        Assert.Equal(new[] { "a", "c" }, SettingsStore.Snapshot().Keys.Order());

        // The wipe is checked in memory first, then on disk after the reopen.
        SettingsStore.DeleteAll();
        Assert.False(SettingsStore.HasKey("a"));
        Reopen();
        Assert.Empty(SettingsStore.Snapshot());

        // The store keeps working after a wipe.
        SettingsStore.SetInt("a", 9);
        Reopen();
        Assert.Equal(9, SettingsStore.GetInt("a"));
    }

    [Fact]
    public void MissingFolderAndFileStartEmptyAndAreCreated()
    {
        // Two folder levels are missing, so Open has to create both.
        string nested = Path.Combine(folder.path, "deeper", "data");
        SettingsStore.Open(nested);

        Assert.True(SettingsStore.isPersistent);
        Assert.Empty(SettingsStore.Snapshot());
        // The file exists right after Open, before any value is set.
        Assert.True(File.Exists(Path.Combine(nested, SettingsStore.FileName)));
        Assert.Empty(Warnings);
        Assert.Empty(Errors);
    }

    public static TheoryData<string> Damages => new() { "not a database", "header then garbage", "damaged table page", "unknown layout" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsMovedAsideLoggedAndReplaced(string damage)
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetString("b", new string('b', 3000));
        // Closing first releases the file, so it can be damaged directly and the store has to read
        // the damage when it opens.
        SettingsStore.Close();
        Damage(dbPath, damage);
        // Taken after the damage and before the reopen, to compare with the file that is moved
        // aside.
        byte[] damaged = File.ReadAllBytes(dbPath);

        SettingsStore.Open(folder.path);

        string error = Assert.Single(Errors);
        Assert.Contains("moved it aside", error);
        string aside = Assert.Single(Directory.GetFiles(folder.path, SettingsStore.FileName + ".corrupt-*"));
        // The suffix is a UTC time: eight digits, T, six digits and Z.
        Assert.Matches(@"\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Contains(Path.GetFileName(aside), error);
        // The damaged file is kept byte for byte, so nothing was repaired in it or written to it
        // on the way.
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        Assert.True(SettingsStore.isPersistent);
        SettingsStore.SetInt("after", 2);
        Reopen();
        Assert.Equal(2, SettingsStore.GetInt("after"));
        // Still the one error from the first reopen, so the replacement file opens without
        // complaint.
        Assert.Single(Errors);
    }

    [Fact]
    public void ValuesThatADamagedFileStillGivesAreKept()
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("playerCash", 1200);
        SettingsStore.SetFloat("MusicVolume", 0.25f);
        SettingsStore.SetString("X BodyColor", "#FF0000");
        SettingsStore.Close();
        // Damage pages of another table, so the settings table itself stays readable.
        using (var c = new SqliteConnection($"Data Source={dbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Adds 2000 rows of 100 random bytes, about 200,000 bytes, so the end of the file lies
            // well within this table.
            cmd.CommandText = "CREATE TABLE filler (v); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000) INSERT INTO filler SELECT randomblob(100) FROM n;";
            cmd.ExecuteNonQuery();
        }
        // OpenWrite does not truncate, so only the last 4096 bytes change and the file keeps its
        // length.
        using (var f = File.OpenWrite(dbPath))
        {
            f.Seek(-4096, SeekOrigin.End);
            f.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
        }

        SettingsStore.Open(folder.path);

        // One error covers both the damage and the rescue of the three values.
        Assert.Contains("keeping the 3 values", Assert.Single(Errors));
        Reopen();
        Assert.Equal(1200, SettingsStore.GetInt("playerCash"));
        Assert.Equal(0.25f, SettingsStore.GetFloat("MusicVolume"));
        Assert.Equal("#FF0000", SettingsStore.GetString("X BodyColor"));
        // The rescued values sit in a sound new file; a second error would mean that damage was
        // carried over.
        Assert.Single(Errors);
    }

    [Fact]
    public void RowsThatCannotBeDecodedAreSkippedAndTheRestIsRead()
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("good", 4);
        SettingsStore.Close();
        using (var c = new SqliteConnection($"Data Source={dbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Four rows fail for different reasons: text under the int kind, a number above
            // int.MaxValue (2147483647), an unknown kind 7, and NULL as a value.
            cmd.CommandText = "INSERT INTO settings VALUES ('text as int', 0, 'x'), ('big int', 0, 9999999999), ('odd kind', 7, 1), ('null', 2, NULL);";
            cmd.ExecuteNonQuery();
        }

        SettingsStore.Open(folder.path);

        Assert.Equal(new[] { "good" }, SettingsStore.Snapshot().Keys);
        // The bad rows share one warning. Unlike a damaged file they cause no error, and the store
        // stays persistent.
        Assert.Contains("4 damaged entries", Assert.Single(Warnings));
        Assert.Empty(Errors);
        Assert.True(SettingsStore.isPersistent);
    }

    public static TheoryData<string> Unwritable => new() { "folder is a file", "folder inside a file", "database name is a folder" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void UnwritableFolderGivesAWorkingStoreInMemory(string layout)
    {
        // The first two layouts make the folder itself impossible; in the last the folder is fine,
        // but a directory occupies the database's name.
        string dir = layout switch
        {
            "folder is a file" => folder.File("plain"),
            "folder inside a file" => Path.Combine(folder.File("plain"), "sub"),
            _ => folder.path,
        };
        if (layout == "database name is a folder") Directory.CreateDirectory(dbPath);

        SettingsStore.Open(dir);

        Assert.False(SettingsStore.isPersistent);
        Assert.Contains("in memory", Assert.Single(Warnings));
        Assert.Empty(Errors);
        // Setting, deleting and reading work as usual, without a further warning or error for each
        // change.
        SettingsStore.SetInt("a", 5);
        SettingsStore.DeleteKey("a");
        SettingsStore.SetString("b", "kept");
        Assert.Equal("kept", SettingsStore.GetString("b"));
        Assert.False(SettingsStore.HasKey("a"));
    }

    [Fact]
    public void ChangesThatFailToSaveAreKeptAndSavedWithTheNextChange()
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetInt("b", 1);
        // The timeout is static, so it is saved here and restored in the finally block. At 50 ms
        // the locked writes below fail quickly.
        int savedTimeout = SettingsFile.busyTimeoutMilliseconds;
        SettingsFile.busyTimeoutMilliseconds = 50;
        try
        {
            // Reopened after the timeout was changed, so that the connection is opened with the
            // short one.
            Reopen();
            using (var other = new SqliteConnection($"Data Source={dbPath};Pooling=False"))
            {
                // Another program holds the write lock, so every change fails for now.
                other.Open();
                using var lockCommand = other.CreateCommand();
                lockCommand.CommandText = "BEGIN EXCLUSIVE;";
                lockCommand.ExecuteNonQuery();

                SettingsStore.SetInt("b", 2);
                SettingsStore.DeleteKey("a");
                // Each failed save logs its own error, yet memory already shows the new state.
                Assert.Equal(2, Errors.Length);
                Assert.Equal(2, SettingsStore.GetInt("b"));
                Assert.False(SettingsStore.HasKey("a"));

                // Setting an unchanged value still retries the save.
                SettingsStore.SetInt("b", 2);
                Assert.Equal(3, Errors.Length);
            }

            // The lock ended when the other connection was disposed. Saving c now also carries the
            // pending b = 2 and the deletion of a.
            SettingsStore.SetInt("c", 3);
            Reopen();
        }
        finally
        {
            SettingsFile.busyTimeoutMilliseconds = savedTimeout;
        }

        Assert.Equal(new[] { ("b", 2), ("c", 3) }, SettingsStore.Snapshot().OrderBy(p => p.Key).Select(p => (p.Key, p.Value.intValue)));
        // No error beyond the three from the time of the lock.
        Assert.Equal(3, Errors.Length);
    }

    [Fact]
    public void AFileLockedByAnotherProgramIsNeverMovedAside()
    {
        using (var c = new SqliteConnection($"Data Source={dbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The table is made by hand because a new SQLite file uses a rollback journal. Its
            // columns match what the store reads, with kind 1 for a float.
            cmd.CommandText = "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; INSERT INTO settings VALUES ('playerCash', 1, 500.0);";
            cmd.ExecuteNonQuery();
        }
        int savedTimeout = SettingsFile.busyTimeoutMilliseconds;
        SettingsFile.busyTimeoutMilliseconds = 50;
        try
        {
            using (var other = new SqliteConnection($"Data Source={dbPath};Pooling=False"))
            {
                // With a rollback journal an exclusive lock keeps even readers out.
                other.Open();
                using var lockCommand = other.CreateCommand();
                lockCommand.CommandText = "BEGIN EXCLUSIVE;";
                lockCommand.ExecuteNonQuery();

                // A locked file cannot be read, but that does not make it damaged: the store warns
                // and works in memory.
                SettingsStore.Open(folder.path);

                Assert.False(SettingsStore.isPersistent);
                Assert.Contains("cannot be used now", Assert.Single(Warnings));
                // Changes memory alone, so 500 must still be in the file at the end.
                SettingsStore.SetFloat("playerCash", 1f);
            }
        }
        finally
        {
            SettingsFile.busyTimeoutMilliseconds = savedTimeout;
        }

        Assert.Empty(Errors);
        // No copy with a .corrupt suffix and no replacement may have appeared beside the database.
        Assert.Equal(new[] { dbPath }, Directory.GetFiles(folder.path));
        Reopen();
        Assert.Equal(500f, SettingsStore.GetFloat("playerCash"));
    }

    [Fact]
    public void AfterCloseChangesStayInMemoryAndNeverReachTheFile()
    {
        SettingsStore.Open(folder.path);
        SettingsStore.SetInt("a", 1);
        SettingsStore.Close();

        // Close empties the values in memory; it does not leave the last ones readable.
        Assert.False(SettingsStore.HasKey("a"));
        SettingsStore.SetInt("b", 2);
        // Would wipe the key a if changes after Close still reached the file.
        SettingsStore.DeleteAll();
        SettingsStore.SetInt("c", 3);

        SettingsStore.Open(folder.path);
        Assert.Equal(new[] { "a" }, SettingsStore.Snapshot().Keys);
    }

    [Fact]
    public void NullKeysAreRefusedWithoutThrowing()
    {
        SettingsStore.OpenInMemory();
        string key = null!;

        SettingsStore.SetInt(key, 1);
        SettingsStore.SetString("s", null!);
        SettingsStore.DeleteKey(key);

        // A null key reads like a missing one and gives the caller's default.
        Assert.Equal(2, SettingsStore.GetInt(key, 2));
        Assert.False(SettingsStore.HasKey(key));
        // A null string counts as stored, so the caller's default is not used.
        Assert.Equal("", SettingsStore.GetString("s", "default"));
        Assert.Equal(2, Errors.Length);
    }

    [Fact]
    public void ReadsDoNotAllocate()
    {
        SettingsStore.OpenInMemory();
        SettingsStore.SetInt("i", 1);
        SettingsStore.SetFloat("f", 1f);
        SettingsStore.SetString("s", "x");
        // The first calls run before measuring, so that one-time costs such as compiling the
        // methods are not counted.
        SettingsStore.GetInt("i");
        SettingsStore.GetFloat("f");
        SettingsStore.GetString("s");

        long before = GC.GetAllocatedBytesForCurrentThread();
        int sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            sum += SettingsStore.GetInt("i") + (int)SettingsStore.GetFloat("f") + SettingsStore.GetString("s").Length;
            sum += SettingsStore.HasKey("missing") ? 1 : 0;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A round adds 1 + 1 + 1 and nothing for the missing key, so 1000 rounds give 3000.
        Assert.Equal(3000, sum);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void NumberWritesAllocateNothingFromTheFirstAndReachTheFile()
    {
        // a career record that rises mid-race is written at once, inside a racing frame
        SettingsStore.Open(folder.path);
        SettingsStore.SetFloat("statGameplay_3", 0f);
        SettingsStore.SetInt("laps", 0);
        // Both rows exist already, but the store is opened afresh, so the first write of the loop
        // is the first of this session and has no warm-up.
        Reopen();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 20; i++)
        {
            SettingsStore.SetFloat("statGameplay_3", i * 1.5f);
            SettingsStore.SetInt("laps", i);
        }
        // NaN is written in between because it too must be saved without allocating; the value
        // after it is the one expected in the file.
        SettingsStore.SetFloat("statGameplay_3", float.NaN);
        SettingsStore.SetFloat("statGameplay_3", 31.25f);
        // Taken before the reader connection is created, as that allocates on the same thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // read back from the file itself, not the store's copy in memory
        using (var connection = new SqliteConnection($"Data Source={dbPath};Mode=ReadOnly;Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value FROM settings ORDER BY key;";
            using var reader = command.ExecuteReader();
            Assert.True(reader.Read());
            Assert.Equal(("laps", 0L, 20L), (reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2)));
            Assert.True(reader.Read());
            // 31.25 is exact in binary, so the float reads back from the file as the same double.
            // Kind 0 marks an int and kind 1 a float.
            Assert.Equal(("statGameplay_3", 1L, 31.25), (reader.GetString(0), reader.GetInt64(1), reader.GetDouble(2)));
            Assert.False(reader.Read());
        }
        Assert.Equal(0, allocated);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Picks the setter from the boxed type; anything but an int, float or string fails in the
    /// cast.
    /// </summary>
    static void Set(string key, object value)
    {
        switch (value)
        {
            case int i: SettingsStore.SetInt(key, i); break;
            case float f: SettingsStore.SetFloat(key, f); break;
            default: SettingsStore.SetString(key, (string)value); break;
        }
    }

    static void AssertStored(string key, object value, string because)
    {
        switch (value)
        {
            case int i:
                // The default differs from the value in its lowest bit (7 gives 6), so a missing
                // key cannot pass as stored.
                Assert.Equal(i, SettingsStore.GetInt(key, i ^ 1));
                break;
            case float f:
                float read = SettingsStore.GetFloat(key, 12345f);
                // Comparing bits tells -0 from 0, which == would treat as equal. Any NaN is
                // accepted for NaN, since == is false even for the same one.
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(read) || float.IsNaN(f) && float.IsNaN(read),
                    $"{because}: wrote {f:R}, read {read:R}");
                break;
            default:
                Assert.Equal((string)value, SettingsStore.GetString(key, "not stored"));
                break;
        }
    }

    /// <summary>
    /// Changes the file directly, so the store must be closed before the call.
    /// </summary>
    static void Damage(string path, string damage)
    {
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(path, new string('?', 5000));
                break;
            case "header then garbage":
                var bytes = new byte[8192];
                new Random(1).NextBytes(bytes);
                "SQLite format 3\0"u8.CopyTo(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "damaged table page":
                using (var f = File.OpenWrite(path))
                {
                    // With 4096-byte pages this starts in the second page, just past the 8-byte
                    // header of a leaf page, and leaves the first page intact.
                    f.Seek(4096 + 8, SeekOrigin.Begin);
                    f.Write(Enumerable.Repeat((byte)0xA5, 2000).ToArray());
                }
                break;
            default:
                // Builds a sound database whose settings table has other columns, so that the
                // layout and not the file format is what the store must reject.
                File.Delete(path);
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE settings (name TEXT, v); INSERT INTO settings VALUES ('a', 1);";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }
}
