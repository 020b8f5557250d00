/*
 * Runs the sub-command named in the options and returns the process exit code, 2 standing for a
 * wrong argument count or an unknown name. Main calls it before Startup.Prepare, so the tools run
 * without the engine, settings or log being set up.
 */
namespace Sideways;

/// <summary>The program's sub-commands (tools that run instead of the game).</summary>
internal static class Commands
{
    public static int Run(CommandLine options)
    {
        switch (options.command)
        {
            case "pack-texts":
                if (options.commandArgs.Count != 2)
                {
                    Console.Error.WriteLine("usage: sideways pack-texts SOURCE OUT");
                    return 2;
                }
                // The tool's own result becomes the exit code; render-sounds returns 0 once
                // WriteAll has come back.
                return Sideways.Game.PackTexts.Run(options.commandArgs[0], options.commandArgs[1]);
            case "render-sounds":
                if (options.commandArgs.Count != 1)
                {
                    Console.Error.WriteLine("usage: sideways render-sounds OUTDIR");
                    return 2;
                }
                Sideways.Game.SoundRenders.WriteAll(options.commandArgs[0]);
                return 0;
            default:
                Console.Error.WriteLine($"sideways: unknown command \"{options.command}\"");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
        }
    }
}
