/*
 * Turns the raw arguments into one options object that start-up, the hosts and the result line
 * read. Parse walks the list once and hands values to PositiveFloat, Level and Size, which return
 * a checked value or throw ArgumentException; Main answers that exception with the message, the
 * usage text and exit code 2. Nullable fields stay null when their option is absent, so readers
 * can tell a default from a choice.
 */
using System.Globalization;

namespace Sideways;

/// <summary>The program's options (all usable together).</summary>
public sealed class CommandLine
{
    public bool headless;
    public string? scene;
    public bool autopilot;
    public string? car;
    public float? seconds;
    public float? frameTime;
    public string? screenshot;
    public string? shots;
    public int? quality;
    public int width = 1280, height = 720;
    public string? dataDir;
    public bool bench;
    public bool help;

    /// <summary>A sub-command such as "pack-texts" and its arguments, when one was given.</summary>
    public string? command;
    public readonly List<string> commandArgs = new();

    /// <summary>
    /// Printed for --help, after a parse error and for an unknown sub-command. Nothing ties it to
    /// the switch in Parse, so a new option needs an entry in both.
    /// </summary>
    public const string Usage = """
        usage: sideways [options]
               sideways pack-texts SOURCE OUT
               sideways render-sounds OUTDIR
          --headless          no window, no audio device; the same frame loop
          --scene NAME        start in that scene
          --autopilot         a driver program drives the player's car
          --car NAME          race with that car
          --seconds S         stop after S seconds of game time
          --frame-time T      advance every frame by exactly T seconds
          --screenshot FILE   save the last frame drawn as a PNG at exit
          --shots DIR         save a PNG of every screen the run passes through
          --quality N         graphics level 0 (Low) to 3 (Ultra) for this run; the saved choice stays
          --size WxH          window size (1280x720)
          --data-dir DIR      where the settings store and the log live
          --bench             print frame-time and allocation figures at exit
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument as the current option's value. It advances the loop's
            // own i, so the value is not read again as an option or a command; a value that starts
            // with a dash is accepted as it stands.
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.headless = true; break;
                case "--scene": o.scene = Next(); break;
                case "--autopilot": o.autopilot = true; break;
                case "--car": o.car = Next(); break;
                case "--seconds": o.seconds = PositiveFloat(a, Next()); break;
                case "--frame-time": o.frameTime = PositiveFloat(a, Next()); break;
                case "--screenshot": o.screenshot = Next(); break;
                case "--shots": o.shots = Next(); break;
                case "--quality": o.quality = Level(Next()); break;
                case "--size": (o.width, o.height) = Size(Next()); break;
                case "--data-dir": o.dataDir = Next(); break;
                case "--bench": o.bench = true; break;
                case "-h" or "--help": o.help = true; break;
                default:
                    if (a.StartsWith('-')) throw new ArgumentException($"unknown option {a}");
                    // The first bare word names the sub-command and later ones become its
                    // arguments: "pack-texts a b" gives the command pack-texts with a and b.
                    // Options may stand between them.
                    if (o.command == null) o.command = a;
                    else o.commandArgs.Add(a);
                    break;
            }
        }
        return o;
    }

    static float PositiveFloat(string option, string text)
    {
        // !(v > 0) also rejects NaN, which v <= 0 would let through. The infinity test catches
        // text such as 1e99, which parses to infinity instead of failing.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v > 0) ||
            float.IsInfinity(v))
            throw new ArgumentException($"{option} needs a positive number, not \"{text}\"");
        return v;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1" already fails to parse and just the upper
    /// bound is left to test.
    /// </summary>
    static int Level(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level <= 3
            ? level
            : throw new ArgumentException($"--quality needs a level from 0 to 3, not \"{text}\"");

    static (int, int) Size(string text)
    {
        // Lower-casing lets 1280X720 through too; 1280x720x2 splits into three parts and is
        // refused.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) &&
            w >= 320 && h >= 200 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--size needs WIDTHxHEIGHT (at least 320x200), not \"{text}\"");
    }
}
