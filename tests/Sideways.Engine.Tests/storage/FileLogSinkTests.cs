/*
 * Exercises the log sink against real files: line format, appending, rotation at a size limit,
 * unusable folders and writes from several threads. A test creates a sink on a temporary folder,
 * writes entries and reads the text back with ReadLines, often while the sink is still open. File
 * trouble must show up in lastError and never as an exception, and writing must resume once the
 * folder can be used.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Sideways.Engine.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    readonly TempFolder folder = new();

    string logPath => folder[FileLogSink.FileName];
    string previousPath => folder[FileLogSink.PreviousFileName];

    public void Dispose() => folder.Dispose();

    // Reads the way a player's text editor would while the game still runs.
    static string[] ReadLines(string path)
    {
        // The share flags allow for a writer that still has the file open; with FileShare.Read
        // alone the open can fail while the sink holds it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Dropping empty entries removes the one after the final newline, so the array length is
        // the number of lines.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void EachLineCarriesTimeAndLevelAndIsOnDiskBeforeWriteReturns()
    {
        using var sink = new FileLogSink(folder.path);
        // A second of slack on both sides absorbs the rounding of stamps to milliseconds, which
        // could otherwise put one just before the start.
        var before = DateTime.UtcNow.AddSeconds(-1);

        sink.Write(new LogEntry(LogLevel.Info, "Loading menu", 0));
        sink.Write(new LogEntry(LogLevel.Warning, "Wrong audio clip ID!", 12.3456));
        sink.Write(new LogEntry(LogLevel.Error, "∞ and ° survive", 98765.4));

        string[] lines = ReadLines(logPath);
        // Seconds have three decimals and are padded to eight characters: 12.3456 becomes "
        // 12.346". A longer number such as 98765.400 takes nine and is not cut.
        var expected = new[] { ("   0.000", "INFO", "Loading menu"), ("  12.346", "WARNING", "Wrong audio clip ID!"), ("98765.400", "ERROR", "∞ and ° survive") };
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++)
        {
            // The lazy group takes at least eight characters and grows until a space and a level
            // follow, so it holds the padding as well as longer numbers.
            var match = Regex.Match(lines[i], @"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3})Z (.{8,}?) (INFO|WARNING|ERROR) (.*)$");
            Assert.True(match.Success, $"line {i}: \"{lines[i]}\"");
            var stamp = DateTime.ParseExact(match.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            Assert.InRange(stamp, before, DateTime.UtcNow.AddSeconds(1));
            Assert.Equal(expected[i], (match.Groups[2].Value, match.Groups[3].Value, match.Groups[4].Value));
        }
        Assert.Null(sink.lastError);
    }

    [Fact]
    public void AppendsToTheLogOfEarlierRuns()
    {
        File.WriteAllText(logPath, "earlier run\n");

        using (var sink = new FileLogSink(folder.path)) sink.Write(new LogEntry(LogLevel.Info, "this run", 0));

        string[] lines = ReadLines(logPath);
        Assert.Equal("earlier run", lines[0]);
        Assert.EndsWith("INFO this run", lines[1]);
        Assert.Equal(2, lines.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RotationKeepsTheLogBoundedWithTheNewestLines(bool previousCannotBeReplaced)
    {
        // A line takes about 49 bytes, so 600 of them come to roughly 29,000, some seven times the
        // limit.
        const int MaxBytes = 4096, Count = 600;
        // A folder in the way makes the rename fail; the sink must then start over instead of growing.
        if (previousCannotBeReplaced) Directory.CreateDirectory(Path.Combine(previousPath, "blocker"));
        using var sink = new FileLogSink(folder.path, MaxBytes);

        for (int i = 0; i < Count; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i.ToString("D4", CultureInfo.InvariantCulture), i));

        long longestLine = 70;
        // The file may pass the limit by the line that crosses it, but by no more.
        Assert.InRange(new FileInfo(logPath).Length, 1, MaxBytes + longestLine);
        // However many rotations happen, one older file is kept beside the current one.
        Assert.Equal(new[] { logPath, previousPath }.Order(), Directory.GetFileSystemEntries(folder.path).Order());

        // The older file is read first to keep the lines in order. The filter drops lines the sink
        // adds itself, and the last four characters are the number written with D4.
        var kept = (previousCannotBeReplaced ? Array.Empty<string>() : ReadLines(previousPath)).Concat(ReadLines(logPath))
            .Where(l => l.Contains(" INFO line ")).Select(l => int.Parse(l[^4..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(Count - 1, kept[^1]);
        // The kept numbers must run without a gap, so a rotation may drop old lines but none
        // between the two files.
        Assert.Equal(Enumerable.Range(kept[0], kept.Length), kept);
        if (previousCannotBeReplaced)
        {
            Assert.Contains("the log was restarted", ReadLines(logPath)[0]);
        }
        else
        {
            // At least one full file of the newest lines survives a rotation.
            Assert.True(kept.Length > MaxBytes / longestLine, $"only {kept.Length} lines kept");
            // The older file was not rotated before it had reached the limit.
            Assert.InRange(new FileInfo(previousPath).Length, MaxBytes, MaxBytes + longestLine);
        }
    }

    public static TheoryData<string> UnusableFolders => new() { "inside a file", "NUL in the name" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableFolderNeverThrows(string layout)
    {
        // A path below a plain file cannot be created as a folder, and a NUL character is not
        // valid in a path.
        string dir = layout == "inside a file" ? Path.Combine(folder.File("plain"), "logs") : folder["bad\0name"];

        using var sink = new FileLogSink(dir);
        sink.Write(new LogEntry(LogLevel.Error, "lost", 0));

        Assert.NotNull(sink.lastError);
        // Nothing was written anywhere else either (the blocking file is the test's own).
        string[] entries = layout == "inside a file" ? new[] { folder["plain"] } : Array.Empty<string>();
        Assert.Equal(entries, Directory.GetFileSystemEntries(folder.path));
    }

    [Fact]
    public void WritingResumesOnceTheFolderCanBeUsed()
    {
        string blocker = folder.File("logs");
        using var sink = new FileLogSink(Path.Combine(blocker, "inner"));
        // Without a delay the next write tries the folder again at once instead of waiting.
        sink.retryDelay = TimeSpan.Zero;
        sink.Write(new LogEntry(LogLevel.Info, "lost", 0));
        Assert.NotNull(sink.lastError);

        File.Delete(blocker);
        sink.Write(new LogEntry(LogLevel.Info, "kept", 0));

        // A successful write clears the earlier error; the entry lost before it is not written
        // later.
        Assert.Null(sink.lastError);
        Assert.EndsWith("INFO kept", Assert.Single(ReadLines(Path.Combine(blocker, "inner", FileLogSink.FileName))));
    }

    [Fact]
    public void LinesFromManyThreadsStayWholeAndInOrder()
    {
        const int Threads = 8, PerThread = 250;
        // The sink is closed before the file is read, after 8 * 250 = 2000 writes.
        using (var sink = new FileLogSink(folder.path))
        {
            Parallel.For(0, Threads, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t =>
            {
                for (int i = 0; i < PerThread; i++) sink.Write(new LogEntry(LogLevel.Info, $"thread {t} line {i} end", 0));
            });
        }

        var next = new int[Threads];
        foreach (string line in ReadLines(logPath))
        {
            var match = Regex.Match(line, @" INFO thread (\d) line (\d+) end$");
            Assert.True(match.Success, $"broken line \"{line}\"");
            int t = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            // Threads may interleave, but each thread's own lines must come as 0, 1, 2 and so on.
            Assert.Equal(next[t]++, int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
        }
        // A counter short of 250 would mean that lines at the end of a thread's run were lost.
        Assert.All(next, n => Assert.Equal(PerThread, n));
    }
}
