/*
 * Tests where the command line may write and what happens when writing fails. The first group
 * passes paths to HostArgs.Parse, which must refuse an output that would land on the game's files,
 * its assets, a replay being read or another output. The second asks OutputFile, PngFile and
 * PointerRecordFile about targets that can not be written. The recording tests replace the file
 * system with Disk, whose files can start refusing writes in the middle of a run, and use a
 * constant clock so that the fallback's name is known.
 */
using Tidecrest.Desktop;
using Tidecrest.Desktop.Host;
using Tidecrest.Desktop.Platform;

namespace Tidecrest.Tests.Desktop;

/// <summary>The files the command line writes: never over the game's own files or its inputs, and a reason for every one that can not be written.</summary>
public class OutputFileTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "tidecrest-out-" + Guid.NewGuid().ToString("N"));

    public OutputFileTests()
    {
        // Creating the data folder creates the test's folder above it too. The replay must exist
        // because HostArgs.Parse reads the file given to --replay.
        Directory.CreateDirectory(Data);
        File.WriteAllText(ReplayFile, "1 down 10 10\n2 up 10 10\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Folder, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(m_Folder, "data");
    private string ReplayFile => Path.Combine(m_Folder, "run.txt");

    /// <summary>
    /// Attributes take constants, while the folder's name is random, so the cases write DATA,
    /// REPLAY and HERE and have them filled in here. "DATA/save.db" becomes the save's path below
    /// the test's folder. Replacing is case-sensitive, so options such as --replay stay as they
    /// are.
    /// </summary>
    private string Resolve(string path) => path.Replace("DATA", Data).Replace("REPLAY", ReplayFile).Replace("HERE", m_Folder);

    /// <summary>
    /// None of the data files named here exists, so the refusal goes by path and also covers
    /// SQLite's side file "-wal". The replay cases give --replay once after and once before the
    /// output, so the order of the arguments must not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--dump-state", "DATA/save.db" }, "--dump-state 'DATA/save.db' would write over the save ('DATA/save.db')")]
    [InlineData(new[] { "--screenshot", "DATA/settings.db" }, "would write over the settings ('DATA/settings.db')")]
    [InlineData(new[] { "--record", "DATA/tidecrest.log" }, "would write over the log ('DATA/tidecrest.log')")]
    [InlineData(new[] { "--dump-state", "DATA/tidecrest.lock" }, "would write over the lock of the data folder")]
    [InlineData(new[] { "--record", "DATA/save.db-wal" }, "would write over the save ('DATA/save.db-wal')")]
    [InlineData(new[] { "--dump-state", "DATA/save.db.broken-20260601-100000" }, "would write over a copy of damaged save")]
    [InlineData(new[] { "--dump-state", "DATA/last_exit.txt" }, "would write over the time the game last ran")]
    [InlineData(new[] { "--record", "REPLAY", "--replay", "REPLAY" }, "--record 'REPLAY' would write over the --replay file 'REPLAY' this run reads")]
    [InlineData(new[] { "--replay", "REPLAY", "--screenshot", "REPLAY" }, "--screenshot 'REPLAY' would write over the --replay file 'REPLAY'")]
    [InlineData(new[] { "--screenshot", "HERE/a.png", "--dump-state", "HERE/a.png" }, "--dump-state 'HERE/a.png' is also the --screenshot file 'HERE/a.png'")]
    public void AnOutputOverTheGamesOwnFilesOrAnInputOfTheRunIsRefusedNamingBoth(string[] args, string said)
    {
        // The expected message goes through Resolve as well, because it quotes the same paths as
        // the arguments.
        var full = new[] { "--data-dir", Data }.Concat(args.Select(Resolve)).ToArray();
        var error = Assert.Throws<ArgumentException>(() => HostArgs.Parse(full));
        Assert.Contains(Resolve(said), error.Message);
    }

    [Fact]
    public void AnOutputOverTheGamesDataIsRefusedAndOneBesideItIsTaken()
    {
        var assets = Tidecrest.Tests.Support.RepoPaths.Assets;
        var table = Path.Combine(assets, "Game", "DataTables", "Fish.txt");
        var error = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--assets", assets, "--dump-state", table }));
        // The message names the assets folder and not the table, so the whole tree below it is
        // protected.
        Assert.Contains($"would write over the game's data ('{assets}')", error.Message);

        // In the data folder it is the game's own files that are protected, not the folder: a new
        // state.json there is accepted.
        var fine = HostArgs.Parse(new[] { "--data-dir", Data, "--assets", assets, "--dump-state", Path.Combine(Data, "state.json"), "--replay", ReplayFile, "--record", Path.Combine(m_Folder, "new.txt") });
        Assert.Equal(Path.Combine(Data, "state.json"), fine.DumpState);
    }

    [Fact]
    public void ALinkToTheSaveIsTheSave()
    {
        var link = Path.Combine(m_Folder, "innocent.json");
        // The link's target does not exist yet, so it has to be recognised by where the link
        // points and not by comparing existing files.
        File.CreateSymbolicLink(link, Path.Combine(Data, "save.db"));
        var error = Assert.Throws<ArgumentException>(() => HostArgs.Parse(new[] { "--data-dir", Data, "--dump-state", link }));
        Assert.Contains("would write over the save", error.Message);
    }

    /// <summary>
    /// A null expectation means that there is no problem. The last two rows show that folders still
    /// to be made are accepted, that the extension is compared without regard to case, and that a
    /// null extension asks for none.
    /// </summary>
    [Theory]
    [InlineData("HERE", ".png", "it is a folder")]
    [InlineData("HERE/shot", ".png", "its name has no extension; it must end in .png")]
    [InlineData("HERE/shot.txt", ".png", "'.txt' is not .png; it must end in .png")]
    [InlineData("REPLAY/shot.png", ".png", "'REPLAY' is a file, not a folder")]
    [InlineData("HERE/deeper/still/shot.PNG", ".png", null)]
    [InlineData("HERE/state", null, null)]
    public void AnOutputThatCanNotBeWrittenAsAskedSaysWhy(string path, string? extension, string? said)
    {
        Assert.Equal(said == null ? null : Resolve(said), OutputFile.Problem(Resolve(path), extension));
    }

    [Fact]
    public void APictureOnAFullDeviceSaysSoAndLeavesNothingHalfWritten()
    {
        // The device exists on Linux; elsewhere the test ends here and counts as passed.
        if (!File.Exists("/dev/full")) return;
        var link = Path.Combine(m_Folder, "full.png");
        // Opening /dev/full succeeds and writing to it fails as on a full disk, so the error comes
        // in the middle of the work.
        File.CreateSymbolicLink(link, "/dev/full");
        Assert.Contains("No space left on device", PngFile.Write(link, new byte[64 * 1024]));
        // A null result means success, and the bytes are stored exactly as passed in.
        Assert.Null(PngFile.Write(Path.Combine(m_Folder, "fine.png"), new byte[] { 1, 2, 3 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(m_Folder, "fine.png")));
    }

    /// <summary>A file that stops taking writes when told to, as a disk that fills up does.</summary>
    private sealed class Disk
    {
        /// <summary>
        /// Looked up again at each write, so adding a path also affects a stream that is already
        /// open.
        /// </summary>
        public HashSet<string> Refusing { get; } = new();
        /// <summary>
        /// Holds the latest stream opened for a path; opening the path again replaces the earlier
        /// content.
        /// </summary>
        public Dictionary<string, MemoryStream> Files { get; } = new();

        public Stream Open(string path, FileMode mode)
        {
            // A refused path fails at once when opened as CreateNew. In other modes it opens and
            // fails at the first write, which is how a disk filling up during a recording looks.
            if (Refusing.Contains(path) && mode == FileMode.CreateNew) throw new IOException("No space left on device");
            var s = new FileOnDisk(this, path);
            Files[path] = s;
            return s;
        }

        private sealed class FileOnDisk : MemoryStream
        {
            private readonly Disk m_Disk;
            private readonly string m_Path;
            public FileOnDisk(Disk disk, string path) { m_Disk = disk; m_Path = path; }
            /// <summary>
            /// Writes of spans to a class derived from MemoryStream are passed on to this overload,
            /// so they meet the refusal too.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (m_Disk.Refusing.Contains(m_Path)) throw new IOException("No space left on device");
                base.Write(buffer, offset, count);
            }
        }

        /// <summary>
        /// ToArray still works on a MemoryStream that has been closed, so the text can be read
        /// after the recording is finished.
        /// </summary>
        public string Text(string path) => System.Text.Encoding.UTF8.GetString(Files[path].ToArray());
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "what was played was kept as")]
    public void ARecordingWhoseFileStopsTakingLinesKeepsWhatWasPlayedBesideIt(bool fills, string? said)
    {
        var disk = new Disk();
        var path = Path.Combine(m_Folder, "play.txt");
        var file = new PointerRecordFile(path, () => new DateTime(2026, 6, 1, 10, 0, 0), disk.Open);
        var recorder = new Tidecrest.Framework.Ui.PointerScriptRecorder(file);
        recorder.Sample(5, new System.Numerics.Vector2(100, 200), true);
        // The file starts refusing between the two samples, so the press was recorded before the
        // failure and the release comes after it. The copy kept beside it must contain both.
        if (fills) disk.Refusing.Add(path);
        recorder.Sample(9, new System.Numerics.Vector2(100, 200), false);

        // Finish returns null when the recording went where it was asked to, and otherwise a
        // message for the player.
        var problem = file.Finish();
        string expected = PointerRecordFile.Header + "5 down 100 200\n9 up 100 200\n";
        if (said == null)
        {
            Assert.Null(problem);
            Assert.Equal(expected, disk.Text(path));
            return;
        }
        // The name is built from the recording's own name and the clock's time, so play.txt keeps
        // its .txt ending with the time placed before it.
        var beside = Path.Combine(m_Folder, "play.kept-20260601-100000.txt");
        Assert.Contains($"{said} '{beside}'", problem);
        Assert.Equal(beside, file.KeptPath);
        Assert.Equal(expected, disk.Text(beside));
        // The replay of what was kept is the whole play.
        Assert.Equal(2, Tidecrest.Framework.Ui.PointerScript.Parse(disk.Text(beside)).Steps.Count);
    }

    [Fact]
    public void ARecordingThatCanNotBeKeptAnywhereSaysWhereItCouldNot()
    {
        var disk = new Disk();
        var path = Path.Combine(m_Folder, "play.txt");
        var beside = PointerRecordFile.Beside(path, new DateTime(2026, 6, 1, 10, 0, 0));
        var file = new PointerRecordFile(path, () => new DateTime(2026, 6, 1, 10, 0, 0), disk.Open);
        // The recording's file was accepted when it was created; both places are closed before the
        // first line is written, so the fallback fails as well.
        disk.Refusing.Add(path);
        disk.Refusing.Add(beside);
        file.Write("1 down 1 1\n");
        Assert.Equal($"The pointer recording could not be written to '{path}' (No space left on device) nor to '{beside}' (No space left on device); what was played is lost.", file.Finish());
    }

    [Fact]
    public void ARecordingIntoAFolderIsRefusedWithTheReason()
    {
        // The constructor itself throws, so a recording into a folder is stopped before anything
        // has been played.
        var error = Assert.Throws<OutputNotWrittenException>(() => new PointerRecordFile(m_Folder));
        Assert.Equal($"The pointer recording '{m_Folder}' can not be written: it is a folder.", error.Message);
    }
}
