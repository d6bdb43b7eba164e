/*
 * Runs the command that the first argument names and returns its exit code, or else hands the
 * arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Doubledeck.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--soak")
        {
            // The flag itself is passed on too, so the command's own options start at index 1.
            return Hardening.SoakCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == "--move-bytes")
        {
            return Hardening.MoveAllocationCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == "--drop-files")
        {
            return Hardening.DropFilesCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == "--hint-times")
        {
            return Players.HintTimesCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == "--players")
        {
            return Players.PlayersCommand.Run(args);
        }

        // Also reached with no arguments, or when a flag is not first, as in "--filter X --soak".
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
