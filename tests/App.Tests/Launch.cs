/*
 * Calls the game's Main inside the test process, so a test can check exit code and printed text
 * without starting a child. The console writers and the log's echo switch are shared by the whole
 * process, so Run swaps them under one lock and restores them even when Main throws. The caller
 * owns a folder from TempDir, which is created here but not deleted.
 */
using Digtown.Engine.Core;

namespace Digtown.App.Tests;

/// <summary>Runs the executable's entry point in this process and collects what it prints.</summary>
internal static class Launch
{
    static readonly object ConsoleGate = new();

    public sealed record Result(int ExitCode, string Out, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public static Result Run(params string[] args)
    {
        lock (ConsoleGate)
        {
            var (oldOut, oldError) = (Console.Out, Console.Error);
            var (output, error) = (new StringWriter(), new StringWriter());
            bool echo = EngineLog.EchoToConsole;
            EngineLog.EchoToConsole = false;
            Console.SetOut(output);
            Console.SetError(error);
            // Arguments are evaluated left to right, so Main has returned before either writer is
            // read.
            try { return new Result(Program.Main(args), output.ToString(), error.ToString()); }
            finally
            {
                Console.SetOut(oldOut);
                Console.SetError(oldError);
                EngineLog.EchoToConsole = echo;
            }
        }
    }

    /// <summary>Runs with an environment variable changed for the call.</summary>
    public static Result WithVariable(string name, string? value, params string[] args)
    {
        string? saved = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
        try { return Run(args); }
        finally { Environment.SetEnvironmentVariable(name, saved); }
    }

    public static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "digtown-app-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}
