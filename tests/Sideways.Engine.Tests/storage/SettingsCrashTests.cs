/*
 * Starts a separate writer process again and again, kills it, and compares the store left on disk
 * with a model built from the writer's output. WriterRun launches the process, collects its lines
 * and turns them into Change records; each Change replays itself onto a dictionary. Most rounds
 * share one folder and one dictionary, so the model carries over from kill to kill, while early
 * rounds start with both fresh. In a round the order matters: kill, drain the output, replay, open
 * the store, compare and close it before the next writer starts.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Xunit.Abstractions;

namespace Sideways.Engine.Tests;

/// <summary>
/// Kills a process that writes the store as fast as it can, at random moments, and checks after each
/// kill that the reopened store holds exactly what the writer was told was written (plus, at most,
/// the one change it was in the middle of).
/// </summary>
public sealed class SettingsCrashTests : EngineTest
{
    const int Kills = 30;
    // Every fifth kill comes while the writer is still starting, in a folder of its own, so it can
    // land while the store file is being created.
    const int EarlyEvery = 5;
    /// <summary>
    /// A limit for the writer's start, so that one that hangs fails the test instead of blocking
    /// it.
    /// </summary>
    static readonly TimeSpan startLimit = TimeSpan.FromSeconds(15);

    readonly TempFolder folder = new();
    readonly ITestOutputHelper output;

    public SettingsCrashTests(ITestOutputHelper output) => this.output = output;

    public override void Dispose()
    {
        // The store lets go of its file before the folder is deleted, since an open file can stop
        // the deletion.
        SettingsStore.Close();
        folder.Dispose();
        base.Dispose();
    }

    [Fact]
    public void EveryReportedChangeSurvivesAKillAtAnyMoment()
    {
        // The fixed seed repeats the waiting times, not the exact point a kill hits, which still
        // depends on process timing.
        var random = new Random(20261223);
        var expected = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        int reported = 0, inFlightKills = 0, inFlightCommitted = 0, earlyKills = 0;
        var clock = Stopwatch.StartNew();

        for (int kill = 0; kill < Kills; kill++)
        {
            // With 30 kills this picks rounds 4, 9, 14, 19, 24 and 29.
            bool early = kill % EarlyEvery == EarlyEvery - 1;
            string dir = early ? folder["early-" + kill.ToString(CultureInfo.InvariantCulture)] : folder.path;
            // For a normal round this is the same object as expected, not a copy, so changes
            // replayed here stay for later rounds.
            var state = early ? new Dictionary<string, SettingValue>(StringComparer.Ordinal) : expected;

            var run = WriterRun.Start(dir, seed: kill);
            if (early)
            {
                // Does not wait for "ready": the kill comes 20 to 299 ms after the launch,
                // whatever the writer has reached.
                Thread.Sleep(random.Next(20, 300));
            }
            else
            {
                // The random wait counts from the ready line, so slow process starts do not use it
                // up.
                run.WaitForReady(startLimit);
                Thread.Sleep(random.Next(0, 250));
            }
            run.Kill();

            // Must follow Kill, which waits until the redirected output has been read; before
            // that, lines could be missing.
            var (changes, inFlight) = run.Parse();
            foreach (var change in changes) change.Apply(state);
            reported += changes.Count;
            if (inFlight != null) inFlightKills++;
            if (early && !run.wasReady) earlyKills++;

            SettingsStore.Open(dir);
            var actual = SettingsStore.Snapshot();
            Assert.True(SettingsStore.isPersistent);
            // A kill must leave a file that opens normally, so even a warning about damage or a
            // fallback to memory fails the test.
            Assert.Empty(log.Messages(LogLevel.Error));
            Assert.Empty(log.Messages(LogLevel.Warning));
            SettingsStore.Close();

            // Tried first without the unfinished change. If that matches, the change was not
            // committed, or made no difference, and stays out of the model.
            if (inFlight != null && !Same(actual, state))
            {
                // The change under way when the kill came may have been committed; then it must be whole.
                inFlight.Apply(state);
                inFlightCommitted++;
            }
            AssertSame(state, actual, $"after kill {kill} ({changes.Count} changes reported, last in flight: {inFlight?.line ?? "none"})");
        }

        output.WriteLine($"{Kills} kills in {clock.Elapsed.TotalSeconds:F1} s, {earlyKills} before the writer was ready, " +
            $"{reported} changes reported, {inFlightKills} kills during a change, {inFlightCommitted} of those changes found committed");
        // A disk with slow syncs gives few changes per run, but the writer must have been writing.
        Assert.True(reported >= Kills, $"only {reported} changes were reported; the writer hardly ran");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the crash test took {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>
    /// Equal counts plus every key of a being found in b are enough to show that neither has an
    /// extra key.
    /// </summary>
    static bool Same(Dictionary<string, SettingValue> a, Dictionary<string, SettingValue> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (key, value) in a)
            if (!b.TryGetValue(key, out var other) || !Equivalent(value, other)) return false;
        return true;
    }

    /// <summary>
    /// Two passes name the failing key: the first finds missing or different values, the second
    /// keys that should no longer exist.
    /// </summary>
    static void AssertSame(Dictionary<string, SettingValue> expected, Dictionary<string, SettingValue> actual, string when)
    {
        foreach (var (key, value) in expected)
        {
            Assert.True(actual.TryGetValue(key, out var stored), $"{when}: \"{key}\" ({value}) is missing");
            Assert.True(Equivalent(value, stored), $"{when}: \"{key}\" should be {Show(value)} but is {Show(stored)}");
        }
        foreach (var key in actual.Keys)
            Assert.True(expected.ContainsKey(key), $"{when}: \"{key}\" should have been deleted");
    }

    /// <summary>
    /// Shows the length and at most 40 characters of a string, with NUL and newline made visible,
    /// so that long values do not flood the message.
    /// </summary>
    static string Show(in SettingValue value)
    {
        if (value.kind != SettingKind.String) return value.ToString();
        string text = value.text!;
        string head = text.Length > 40 ? text[..40] : text;
        return $"string of {text.Length} chars \"{head.Replace("\0", "\\0").Replace("\n", "\\n")}\"";
    }

    // NaN is stored as NaN without its payload bits.
    static bool Equivalent(in SettingValue a, in SettingValue b) =>
        a.SameAs(b) || a.kind == SettingKind.Float && b.kind == SettingKind.Float && float.IsNaN(a.floatValue) && float.IsNaN(b.floatValue);

    /// <summary>One change as the writer printed it.</summary>
    sealed record Change(string line)
    {
        /// <summary>
        /// Splits on spaces, so keys must contain none. A float comes as the hex digits of its
        /// bits, so 3FC00000 gives exactly 1.5, and a string as Base64 of its UTF-8 bytes, which
        /// keeps spaces and newlines out of the line.
        /// </summary>
        public void Apply(Dictionary<string, SettingValue> store)
        {
            string[] parts = line.Split(' ');
            switch (parts[0])
            {
                case "I": store[parts[1]] = SettingValue.Of(int.Parse(parts[2], CultureInfo.InvariantCulture)); break;
                case "F": store[parts[1]] = SettingValue.Of(BitConverter.Int32BitsToSingle(int.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture))); break;
                case "S": store[parts[1]] = SettingValue.Of(Encoding.UTF8.GetString(Convert.FromBase64String(parts[2]))); break;
                case "D": store.Remove(parts[1]); break;
                case "A": store.Clear(); break;
                default: throw new InvalidDataException("unknown change: " + line);
            }
        }
    }

    /// <summary>The writer process and what it printed.</summary>
    sealed class WriterRun
    {
        /// <summary>
        /// Ends every complete line, so a line cut short by the kill can be told from a whole one.
        /// </summary>
        const string LineEnd = " $";

        readonly Process process;
        /// <summary>
        /// Filled by output callbacks on other threads while the test runs, hence the lock on the
        /// list here and in Parse.
        /// </summary>
        readonly List<string> lines = new();
        readonly ManualResetEventSlim ready = new();
        readonly StringBuilder errors = new();

        WriterRun(Process process) => this.process = process;

        public static WriterRun Start(string folder, int seed)
        {
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(WriterPath());
            info.ArgumentList.Add(folder);
            info.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
            var run = new WriterRun(new Process { StartInfo = info });
            // The handlers are attached before reading begins, so no line is missed. Both streams
            // are read all the time; a full pipe would block the writer.
            run.process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the stream, not a line.
                if (e.Data == null) return;
                lock (run.lines) run.lines.Add(e.Data);
                if (e.Data == "ready" + LineEnd) run.ready.Set();
            };
            run.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (run.errors) run.errors.AppendLine(e.Data);
            };
            run.process.Start();
            run.process.BeginOutputReadLine();
            run.process.BeginErrorReadLine();
            return run;
        }

        public bool wasReady => ready.IsSet;

        public void WaitForReady(TimeSpan limit)
        {
            if (ready.Wait(limit)) return;
            // Kill also checks the error output, so a writer that printed an error fails there
            // with its text; the message below covers silence.
            Kill();
            Assert.Fail($"the writer did not start: {errors}");
        }

        public void Kill()
        {
            // The exception is ignored, but the wait and the error check still run, so a writer
            // that ended by itself with an error is reported.
            try { process.Kill(); }
            catch (InvalidOperationException) { }
            // Waiting without a limit also drains the redirected output.
            process.WaitForExit();
            lock (errors) Assert.True(errors.Length == 0, $"the writer failed: {errors}");
        }

        /// <summary>The changes whose call returned, and the one that had been announced but not finished.</summary>
        public (List<Change> done, Change? inFlight) Parse()
        {
            var done = new List<Change>();
            Change? pending = null;
            lock (lines)
            {
                foreach (string line in lines)
                {
                    // A line cut by the kill has no end mark: its change was never called, or never reported.
                    if (!line.EndsWith(LineEnd, StringComparison.Ordinal)) break;
                    if (line.StartsWith("? ", StringComparison.Ordinal))
                    {
                        // Changes are made one at a time: a new one may not be announced before
                        // the last is confirmed.
                        Assert.Null(pending);
                        pending = new Change(line[2..^LineEnd.Length]);
                    }
                    else if (line == "!" + LineEnd)
                    {
                        Assert.NotNull(pending);
                        done.Add(pending);
                        pending = null;
                    }
                }
            }
            return (done, pending);
        }

        /// <summary>
        /// Prefers the host named by the environment, so the writer runs on the same dotnet;
        /// otherwise the name is looked up on the path.
        /// </summary>
        static string DotnetHost() =>
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

        /// <summary>
        /// The path comes from an assembly metadata attribute, so a missing entry and a missing
        /// file fail with separate messages.
        /// </summary>
        static string WriterPath()
        {
            string? path = typeof(SettingsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "StoreWriterPath")?.Value;
            Assert.False(string.IsNullOrEmpty(path), "the build did not record where the store writer is");
            Assert.True(File.Exists(path), $"the store writer is missing at {path}");
            return path!;
        }
    }
}
