using System.Runtime.CompilerServices;
using Tidecrest.Framework;

namespace Tidecrest.Tests.Support;

/// <summary>
/// The suite runs its test classes in parallel, each game on the thread that steps it. Each thread logs
/// to a log of its own, so a test hears only its own game (and a test that breaks the log file breaks
/// only its own); nothing is logged to the console.
/// </summary>
internal static class ParallelRuns
{
#pragma warning disable CA2255 // the suite's one set-up, before any test runs
    [ModuleInitializer]
    internal static void Prepare()
#pragma warning restore CA2255
    {
        Log.SinkPerThread = true;
        Log.ConsoleEnabled = false;
    }
}
