using System.Globalization;
using System.Text;

namespace Sideways.Engine;

/// <summary>
/// Appends every log line to "sideways.log" in the data folder as
/// "2026-12-23 08:01:02.123Z   12.345 WARNING message" (UTC wall clock, unscaled game seconds,
/// level). Each line is flushed to the operating system before <see cref="Write"/> returns, so a
/// crash keeps everything logged before it. Above <see cref="maxBytes"/> the file is renamed to
/// "sideways.log.1" (replacing the older one) and a new file is started, so the log never holds
/// more than about twice that. Failures to write never throw: the sink goes quiet and tries to
/// reopen the file a little later. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "sideways.log";
    public const string PreviousFileName = "sideways.log.1";
    public const long DefaultMaxBytes = 4L * 1024 * 1024;


    static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly object gate = new();
    readonly char[] prefix = new char[64];
    FileStream? stream;
    StreamWriter? writer;
    DateTime failedAt = DateTime.MinValue;
    bool disposed;

    /// <summary>The log file's full path.</summary>
    public string path { get; }

    /// <summary>The size above which the file is rotated.</summary>
    public long maxBytes { get; }

    /// <summary>How long the sink stays quiet after a failure before it tries the file again, so a full
    /// or vanished disk is not hammered with an attempt per line.</summary>
    internal TimeSpan retryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The last failure to write, or null while the file works (tests and diagnostics read it).</summary>
    public string? lastError { get; private set; }

    public FileLogSink(string directory, long maxBytes = DefaultMaxBytes)
    {
        this.maxBytes = Math.Max(1024, maxBytes);
        string? full = FullPath(directory);
        if (full == null)
        {
            // The constructor must not throw; the sink simply stays closed.
            path = directory ?? "";
            disposed = true;
            lastError = $"\"{directory}\" is not a usable folder";
            return;
        }
        path = full;
        lock (gate) TryOpen();
    }

    static string? FullPath(string directory)
    {
        try { return Path.Combine(Path.GetFullPath(directory), FileName); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (disposed) return;
            try
            {
                if (writer == null && !TryOpen()) return;
                if (stream!.Length >= maxBytes) Rotate();
                int length = FormatPrefix(entry);
                writer!.Write(prefix, 0, length);
                writer.Write(entry.Message);
                writer.Write('\n');
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            CloseFile();
        }
    }

    int FormatPrefix(in LogEntry entry)
    {
        var span = prefix.AsSpan();
        DateTime.UtcNow.TryFormat(span, out int n, "yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        double seconds = Math.Clamp(entry.Time, -1e9, 1e9);
        seconds.TryFormat(span[n..], out int w, "0.000", CultureInfo.InvariantCulture);
        // Right-align the game time in eight columns so the levels line up.
        int pad = Math.Max(0, 8 - w);
        if (pad > 0)
        {
            span.Slice(n, w).CopyTo(span[(n + pad)..]);
            span.Slice(n, pad).Fill(' ');
        }
        n += w + pad;
        span[n++] = ' ';
        string level = entry.Level switch
        {
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARNING",
            _ => "ERROR",
        };
        level.AsSpan().CopyTo(span[n..]);
        n += level.Length;
        span[n++] = ' ';
        return n;
    }

    bool TryOpen(bool truncate = false)
    {
        if (DateTime.UtcNow - failedAt < retryDelay) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            stream = new FileStream(path, truncate ? FileMode.Create : FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            writer = new StreamWriter(stream, utf8, bufferSize: 4096);
            lastError = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e);
            return false;
        }
    }

    void Rotate()
    {
        CloseFile();
        string previous = Path.Combine(Path.GetDirectoryName(path)!, PreviousFileName);
        string? lost = null;
        try
        {
            File.Move(path, previous, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Better to lose the older lines than to let the log grow without bound.
            lost = e.Message;
        }
        if (!TryOpen(truncate: lost != null)) throw new IOException(lastError);
        if (lost != null)
        {
            writer!.Write($"(the log was restarted: the previous lines could not be kept as {PreviousFileName}: {lost})\n");
            writer.Flush();
        }
    }

    void Fail(Exception e)
    {
        CloseFile();
        lastError = e.Message;
        failedAt = DateTime.UtcNow;
    }

    void CloseFile()
    {
        // The buffered tail may be lost with a failing disk; nothing more can be done about it here.
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        writer = null;
        stream = null;
    }
}
