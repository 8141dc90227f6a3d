/*
 * Checks the desktop program from the outside: its messages, the stream they go to and its exit
 * code. ProgramRun starts the built program as a child process and collects both streams, and
 * CommandLineTests feeds it command lines, bad files and occupied data folders made in a temporary
 * folder of its own. Cases that need a data folder go through WithData, which points the program
 * at the "data" folder below that one. The lock's life and the choice of exit code after a run are
 * tested in this process, by calling DataFolderLock and DesktopHost directly.
 */
using System.Diagnostics;
using Tidecrest.Desktop;
using Tidecrest.Desktop.Platform;
using Tidecrest.Desktop.Host;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Desktop;

/// <summary>The desktop program run as its own process, without a display (a run that wrongly gets as far as a window fails at once).</summary>
public static class ProgramRun
{
    /// <summary>
    /// Returns the exit code with the full text of both streams once the program has ended, and
    /// throws a TimeoutException if that takes over a minute.
    /// </summary>
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        // Redirecting the streams and editing the environment both require UseShellExecute to be
        // off. "dotnet" is looked up on the path, so the machine needs it installed there.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The program is taken from the test's own output folder, so it has to be built into that
        // folder before these tests can run.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tidecrest.Desktop.dll"));
        // ArgumentList does the quoting itself, so an empty argument, one of blanks or a path with
        // a space reaches the program as one argument.
        foreach (var a in args) start.ArgumentList.Add(a);
        // The child's environment starts as a copy of this process's, so removing the names here
        // leaves the test run itself unchanged.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both reads start before the wait. If nobody emptied the pipes, a program that prints a
        // lot would block on a full one and not end, and the wait would run into its timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // The whole tree is killed so that no process started by the program lives on and
            // holds the test's files.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The program did not end within a minute.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>The desktop program run as its own process: what it prints and the code it exits with.</summary>
public class CommandLineTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "tidecrest-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(m_Folder);
    }

    public void Dispose()
    {
        // Stores opened in this process can leave pooled SQLite connections behind that keep their
        // files open, which can stop the folder from being deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => ProgramRun.Run(args);

    /// <summary>
    /// Arguments for a run that gets past the command line: real assets, no sound and a limit of
    /// one frame, so that a run which wrongly starts ends soon. The data folder is named here but
    /// not created; a test that needs it in a certain state makes it first.
    /// </summary>
    private string[] WithData(params string[] args) =>
        new[] { "--data-dir", Path.Combine(m_Folder, "data"), "--assets", RepoPaths.Assets, "--no-audio", "--frames", "1" }.Concat(args).ToArray();

    /// <summary>
    /// Answers to a request for help go to stdout with code 0, and complaints go to stderr with
    /// code 2 for bad arguments or 5 for an output that can not be written. NaN is in the list
    /// because .NET can parse it as a double, so parsing alone does not rule it out.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, "usage: Tidecrest.Desktop", true)]
    [InlineData(new[] { "-h" }, 0, "exit codes:", true)]
    [InlineData(new[] { "--data-dir", "" }, 2, "usage: Tidecrest.Desktop", false)]
    [InlineData(new[] { "--data-dir", "  " }, 2, "--data-dir needs a folder", false)]
    [InlineData(new[] { "--screenshot", "" }, 2, "usage: Tidecrest.Desktop", false)]
    [InlineData(new[] { "--frames", "0" }, 2, "usage: Tidecrest.Desktop", false)]
    [InlineData(new[] { "--ad-seconds", "NaN" }, 2, "--ad-seconds needs a number of seconds", false)]
    [InlineData(new[] { "--bogus" }, 2, "Unknown option '--bogus'", false)]
    [InlineData(new[] { "--data-dir", "/tmp/tidecrest-cli-none", "--dump-state", "/tmp/tidecrest-cli-none/save.db" }, 2, "--dump-state '/tmp/tidecrest-cli-none/save.db' would write over the save ('/tmp/tidecrest-cli-none/save.db')", false)]
    [InlineData(new[] { "--screenshot", "/tmp/tidecrest-cli-shot.txt" }, 5, "--screenshot '/tmp/tidecrest-cli-shot.txt' can not be written: '.txt' is not .png; it must end in .png.", false)]
    [InlineData(new[] { "--screenshot", "/tmp" }, 5, "--screenshot '/tmp' can not be written: it is a folder.", false)]
    [InlineData(new[] { "--record", "/tmp" }, 5, "--record '/tmp' can not be written: it is a folder.", false)]
    public void TheCommandLineIsAnsweredPlainly(string[] args, int code, string said, bool onStdout)
    {
        var (exit, stdout, stderr) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(said, onStdout ? stdout : stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
    }

    [Fact]
    public void AContactSheetThatCanNotBeWrittenGivesAMessageNotAnAbort()
    {
        var blocker = Path.Combine(m_Folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where a folder should be");
        // The sheet's parent is a regular file, so the folder for it can not be made. The message
        // has to name that parent as the cause, besides the path that was asked for.
        var (exit, _, stderr) = Run("--art-sheet", Path.Combine(blocker, "sheet.png"));
        Assert.Equal(ExitCode.NotWritten, exit);
        Assert.Contains($"--art-sheet '{Path.Combine(blocker, "sheet.png")}' can not be written: '{blocker}' is a file, not a folder.", stderr);
        Assert.DoesNotContain("Unhandled exception", stderr);
        // .NET begins the lines of a stack trace with these characters, so finding none shows that
        // a message was printed and not a raw exception.
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void ARecordingThatCanNotBeOpenedStopsTheStartWithTheReason()
    {
        // Folders can not be created in /proc, even by root, so the path fails under whatever user
        // runs the tests. The wording expected below differs from the "--record '...'" of the
        // argument check: the failure comes from opening the recording at the start.
        var (exit, _, stderr) = Run(WithData("--record", "/proc/tidecrest-no-such-folder/play.txt"));
        Assert.Equal(ExitCode.NotWritten, exit);
        Assert.Contains("The pointer recording '/proc/tidecrest-no-such-folder/play.txt' can not be written:", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void ABadKeyLineOfAReplayStopsTheStartWithItsLineAndColumn()
    {
        var replay = Path.Combine(m_Folder, "keys.txt");
        // The first line is valid, so the error must count lines as well as columns: in "2 key Esc
        // down" the key's name begins at column 7.
        File.WriteAllText(replay, "1 key B down\n2 key Esc down\n");
        var (exit, _, stderr) = Run("--replay", replay);
        Assert.Equal(ExitCode.BadArguments, exit);
        Assert.Contains($"{replay}:2:7: 'Esc' is not a key", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    [Fact]
    public void AHugeFieldOfAReplayIsQuotedShortWithItsLength()
    {
        var replay = Path.Combine(m_Folder, "huge.txt");
        // The field begins at column 11, after the ten characters of "1 down 10 ". It holds
        // 1,048,576 nines and an x, 1,048,577 characters in all, of which the message may quote
        // the first 40.
        File.WriteAllText(replay, "1 down 10 " + new string('9', 1024 * 1024) + "x\n");
        var (exit, _, stderr) = Run("--replay", replay);
        Assert.Equal(ExitCode.BadArguments, exit);
        Assert.Contains($"{replay}:1:11: '{new string('9', 40)}…' (1,048,577 characters) is not a number of pixels", stderr);
        // The bound on the whole output catches the long field being printed a second time
        // elsewhere, which the check above would not see.
        Assert.True(stderr.Length < 2000, $"{stderr.Length} characters");
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndLeavesTheFirstAlone()
    {
        var data = Path.Combine(m_Folder, "data");
        Directory.CreateDirectory(data);
        var log = Path.Combine(data, Program.LogFileName);
        // The log gets known text beforehand, so that a second game which truncates it or appends
        // to it is found out by the comparison at the end.
        File.WriteAllText(log, "the first game's log\n");
        // The lock is held by this process until the method ends, so the program started below
        // meets a folder that is in use.
        using var first = DataFolderLock.TryAcquire(data, out _, out _);
        Assert.NotNull(first);

        var (exit, _, stderr) = Run(WithData());
        Assert.Equal(ExitCode.DataFolder, exit);
        Assert.Contains($"Tidecrest is already running with the data folder '{data}'.", stderr);
        Assert.Equal("the first game's log\n", File.ReadAllText(log));
        // No save was created, so the second game stopped before it opened its store in that
        // folder.
        Assert.False(File.Exists(Path.Combine(data, "save.db")));
    }

    [Fact]
    public void TheLockOfADataFolderIsHeldOnceAndFreedAtTheEnd()
    {
        using (var held = DataFolderLock.TryAcquire(m_Folder, out bool inUse, out _))
        {
            Assert.NotNull(held);
            Assert.False(inUse);
            // A second attempt from the same process is refused too. It returns null and sets the
            // in-use flag, which tells a held lock apart from a folder that can not be used for
            // another reason.
            Assert.Null(DataFolderLock.TryAcquire(m_Folder, out bool second, out var error));
            Assert.True(second, error);
        }
        // Leaving the block above disposed the lock, so the folder can be taken again.
        using var again = DataFolderLock.TryAcquire(m_Folder, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("save.db")]
    [InlineData("settings.db")]
    public void AStoreThatIsAFolderMakesTheDataFolderUnusable(string name)
    {
        var data = Path.Combine(m_Folder, "data");
        // Puts a folder where the program expects its database file, and creates the data folder
        // above it on the way.
        Directory.CreateDirectory(Path.Combine(data, name));
        var (exit, _, stderr) = Run(WithData());
        Assert.Equal(ExitCode.DataFolder, exit);
        Assert.Contains($"Can not use the data folder '{data}'", stderr);
        Assert.Contains("is a folder, not a file", stderr);
        Assert.DoesNotContain("   at ", stderr);
    }

    /// <summary>
    /// The columns are: run limited by frames, main screen reached, screenshot saved, expected
    /// code. Without a frame limit the rows expect Done even when the main screen was not reached.
    /// When both the main screen and the screenshot were missed, the main screen decides the code.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, ExitCode.Done)]
    [InlineData(false, true, true, ExitCode.Done)]
    [InlineData(true, true, true, ExitCode.Done)]
    [InlineData(true, false, true, ExitCode.MainScreenNotReached)]
    [InlineData(true, false, false, ExitCode.MainScreenNotReached)]
    [InlineData(true, true, false, ExitCode.NotWritten)]
    public void ARunLimitedByFramesFailsWhenItMissedTheMainScreenOrItsScreenshot(bool frames, bool reached, bool saved, int code) =>
        Assert.Equal(code, DesktopHost.ExitCodeOf(frames, reached, saved));
}
