namespace Sideways;

/// <summary>The program's sub-commands (tools that run instead of the game).</summary>
internal static class Commands
{
    public static int Run(CommandLine options)
    {
        switch (options.command)
        {
            default:
                Console.Error.WriteLine($"sideways: unknown command \"{options.command}\"");
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
        }
    }
}
