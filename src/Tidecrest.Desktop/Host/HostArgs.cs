using Tidecrest.Framework;
using System.Globalization;
using Tidecrest.Desktop.Platform;

namespace Tidecrest.Desktop.Host;

/// <summary>The command line: --frames N, --screenshot FILE, --window-shot FILE, --data-dir DIR, --assets DIR, --seed N, --art-sheet FILE, --replay FILE, --record FILE, --dump-state FILE, --autoplay, --speed X, --help.</summary>
public sealed class HostArgs
{
    /// <summary>The simulated advertisement lasts as long as the videos it stands for.</summary>
    public const float DefaultAdSeconds = 30f;

    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>The last frame as the window shows it, at the window's own size, the bars included.</summary>
    public string? WindowShot { get; private set; }
    public string DataDirectory { get; private set; } = DefaultDataDirectory();
    public string? AssetsDirectory { get; private set; }
    public int? Seed { get; private set; }
    public string? ArtSheet { get; private set; }
    /// <summary>Where the state of the game is written as JSON when the run ends.</summary>
    public string? DumpState { get; private set; }
    public bool NoAudio { get; private set; }
    /// <summary>Seconds of simulated advertisement before it completes.</summary>
    public float AdSeconds { get; private set; } = DefaultAdSeconds;
    /// <summary>--replay FILE: the pointer and key events to play instead of the mouse and keyboard (read and checked when the line is parsed).</summary>
    public string? Replay { get; private set; }
    public Tidecrest.Framework.Ui.PointerScript? ReplayScript { get; private set; }
    /// <summary>--record FILE: where the mouse's and the keyboard's events are written, in the replay format.</summary>
    public string? Record { get; private set; }
    /// <summary>--autoplay: the bot plays in the window (the mouse is not read).</summary>
    public bool Autoplay { get; private set; }
    /// <summary>--speed X: the game runs X times its speed (X game frames of 1/30 s in each frame of the window).</summary>
    public int Speed { get; private set; } = 1;
    public const int MaxSpeed = 16;
    /// <summary>--help or -h: print the usage and do nothing else.</summary>
    public bool Help { get; private set; }
    /// <summary>--export-save FILE: write the whole save (and the settings of play) to FILE and quit, without a window.</summary>
    public string? ExportSave { get; private set; }
    /// <summary>--import-save FILE: load the save exported to FILE in place of this one and quit, without a window.</summary>
    public string? ImportSave { get; private set; }
    /// <summary>--restore-backup NAME: load the backup NAME (of the data folder's "backups") in place of the save and quit.</summary>
    public string? RestoreBackup { get; private set; }

    /// <summary>The save command of the line (--export-save, --import-save or --restore-backup), when there is one.</summary>
    public string? SaveCommand => ExportSave != null ? "--export-save" : ImportSave != null ? "--import-save" : RestoreBackup != null ? "--restore-backup" : null;

    public static string DefaultDataDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Tidecrest");
    }

    public const string Usage = "usage: Tidecrest.Desktop [--frames N] [--screenshot FILE.png] [--window-shot FILE.png] [--data-dir DIR] [--assets DIR] [--seed N] [--no-audio] [--ad-seconds S] [--art-sheet FILE.png] [--replay FILE] [--record FILE] [--dump-state FILE.json] [--autoplay] [--speed X] [--export-save FILE | --import-save FILE | --restore-backup NAME] [--help]";

    /// <summary>What --help prints: the usage, every flag and the exit codes.</summary>
    public static readonly string HelpText = string.Join("\n", new[]
    {
        Usage,
        "",
        "  --frames N           quit after N frames (30 a second); exit code 4 if the main screen was not reached by then",
        "  --screenshot FILE    save the last frame as a 1080 x 1920 PNG (FILE ending in .png; with --frames)",
        "  --window-shot FILE   save the last frame as the window shows it, at its own size (with --frames)",
        "  --data-dir DIR       where the save, the settings and the log live",
        "  --assets DIR         the game's data folder (default: assets next to the program)",
        "  --seed N             fix the dice, for repeatable runs",
        "  --no-audio           do not open the audio device",
        "  --ad-seconds S       length of the simulated advertisement (default 30)",
        "  --art-sheet FILE     write a picture of every sprite and quit",
        "  --replay FILE        play the pointer and key events of FILE (lines 'FRAME down|move|up X Y', design pixels, and",
        "                       'FRAME key NAME down|up', NAME as printed on the key) instead of the mouse and the keyboard",
        "  --record FILE        write the mouse's and the keys' events to FILE in the same format (kept whole beside it if FILE stops taking them)",
        "  --dump-state FILE    when the run ends, write the game's state (level, coins, fish, entities, forms) as JSON",
        "  --autoplay           the bot plays: buys, merges, fires, levels up, answers the screens (the mouse is not read)",
        "  --speed X            run the game X times its speed, X a whole number from 1 to 16",
        "  --export-save FILE   write the whole save and the settings of play to FILE (and print its code), then quit",
        "  --import-save FILE   load the save exported to FILE in place of this one (kept as a backup first), then quit",
        "  --restore-backup NAME  load the backup NAME from the data folder's backups (or 'newest') in place of the save, then quit",
        "  --help, -h           print this and quit",
        "",
        "An output over the game's own files (save, settings, log, ...), its data folder, the --replay file or another",
        "output is refused before the run (exit code 2); one that can not be written as asked stops it (exit code 5).",
        "",
        "The three save commands run without a window and print what they did. A damaged, foreign or newer file, or an",
        "unknown backup, is refused with the reason (exit code 2) and changes nothing.",
        "",
        "exit codes: 0 done, 1 stopped on an error, 2 bad command line (or a bad save file or backup), 3 data folder unusable",
        "            or already in use, 4 main screen not reached within --frames, 5 screenshot, picture, state dump,",
        "            recording or exported save could not be written",
    });

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a plain message on a bad one.</summary>
    public static HostArgs Parse(string[] args)
    {
        var a = new HostArgs();
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            string Value()
            {
                if (i + 1 >= args.Length) throw new ArgumentException($"{flag} needs a value. {Usage}");
                return args[++i];
            }
            string PathValue(string what)
            {
                var value = Value();
                if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException($"{flag} needs {what}. {Usage}");
                try
                {
                    return Path.GetFullPath(value);
                }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    throw new ArgumentException($"{flag} {Quoted.Text(value)} is not a usable path ({ex.Message}). {Usage}", ex);
                }
            }
            switch (flag)
            {
                case "--frames":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1)
                        throw new ArgumentException($"--frames needs a positive whole number. {Usage}");
                    a.Frames = f;
                    break;
                case "--screenshot":
                    a.Screenshot = PathValue("a file name");
                    break;
                case "--window-shot":
                    a.WindowShot = PathValue("a file name");
                    break;
                case "--data-dir":
                    a.DataDirectory = PathValue("a folder");
                    break;
                case "--assets":
                    a.AssetsDirectory = PathValue("a folder");
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        throw new ArgumentException($"--seed needs a whole number. {Usage}");
                    a.Seed = s;
                    break;
                case "--ad-seconds":
                    if (!float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out float ad) || !float.IsFinite(ad) || ad < 0f)
                        throw new ArgumentException($"--ad-seconds needs a number of seconds. {Usage}");
                    a.AdSeconds = ad;
                    break;
                case "--art-sheet":
                    a.ArtSheet = PathValue("a file name");
                    break;
                case "--replay":
                {
                    a.Replay = PathValue("a file name");
                    string text;
                    try
                    {
                        text = File.ReadAllText(a.Replay);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        throw new ArgumentException($"--replay '{a.Replay}' can not be read: {ex.Message}", ex);
                    }
                    try
                    {
                        a.ReplayScript = Tidecrest.Framework.Ui.PointerScript.Parse(text, a.Replay);
                    }
                    catch (Tidecrest.Framework.Ui.PointerScriptException ex)
                    {
                        throw new ArgumentException($"--replay: {ex.Message}", ex);
                    }
                    break;
                }
                case "--record":
                    a.Record = PathValue("a file name");
                    break;
                case "--dump-state":
                    a.DumpState = PathValue("a file name");
                    break;
                case "--autoplay":
                    a.Autoplay = true;
                    break;
                case "--speed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int x) || x < 1 || x > MaxSpeed)
                        throw new ArgumentException($"--speed needs a whole number from 1 to {MaxSpeed}, not {Quoted.Text(v)}. {Usage}");
                    a.Speed = x;
                    break;
                }
                case "--no-audio":
                    a.NoAudio = true;
                    break;
                case "--help" or "-h":
                    a.Help = true;
                    break;
                case "--export-save":
                    a.ExportSave = PathValue("a file name");
                    break;
                case "--import-save":
                    a.ImportSave = PathValue("a file name");
                    break;
                case "--restore-backup":
                {
                    var name = Value();
                    if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"--restore-backup needs the name of a backup. {Usage}");
                    a.RestoreBackup = name;
                    break;
                }
                default:
                    throw new ArgumentException($"Unknown option {Quoted.Text(flag)}. {Usage}");
            }
        }
        if (a.Autoplay && a.ReplayScript != null)
            throw new ArgumentException($"--autoplay and --replay both drive the pointer; give one of them. {Usage}");
        a.CheckSaveCommand();
        a.CheckOutputs();
        return a;
    }

    /// <summary>The files the run writes, with the flag that names each.</summary>
    public IEnumerable<(string Flag, string Path)> Outputs()
    {
        if (Screenshot != null) yield return ("--screenshot", Screenshot);
        if (WindowShot != null) yield return ("--window-shot", WindowShot);
        if (DumpState != null) yield return ("--dump-state", DumpState);
        if (Record != null) yield return ("--record", Record);
        if (ArtSheet != null) yield return ("--art-sheet", ArtSheet);
        if (ExportSave != null) yield return ("--export-save", ExportSave);
    }

    /// <summary>A save command runs alone: one of them, and none of the flags of a run in the window.</summary>
    private void CheckSaveCommand()
    {
        var commands = new[] { ("--export-save", ExportSave), ("--import-save", ImportSave), ("--restore-backup", RestoreBackup) }.Where(c => c.Item2 != null).Select(c => c.Item1).ToList();
        if (commands.Count == 0) return;
        if (commands.Count > 1) throw new ArgumentException($"{commands[0]} and {commands[1]} can not be given together; give one of them. {Usage}");
        var window = new[]
        {
            ("--frames", Frames != null), ("--screenshot", Screenshot != null), ("--replay", Replay != null), ("--record", Record != null),
            ("--dump-state", DumpState != null), ("--autoplay", Autoplay), ("--art-sheet", ArtSheet != null), ("--speed", Speed != 1),
        }.Where(f => f.Item2).Select(f => f.Item1).ToList();
        if (window.Count > 0) throw new ArgumentException($"{commands[0]} runs without a window; {window[0]} belongs to a run in the window. {Usage}");
    }

    /// <summary>
    /// Refuses, before anything runs, an output that would write over one of the game's own files (in
    /// the data folder or the game's data), over a file the same run reads, or over another output.
    /// </summary>
    private void CheckOutputs()
    {
        string? assets = null;
        try
        {
            assets = DesktopHost.FindAssets(AssetsDirectory);
        }
        catch (DirectoryNotFoundException)
        {
            // Without the game's data the run stops at its start anyway.
        }
        var outputs = Outputs().ToList();
        for (int i = 0; i < outputs.Count; i++)
        {
            var (flag, path) = outputs[i];
            if (DataFolderFiles.WhatIs(DataDirectory, path) is { } what)
                throw new ArgumentException($"{flag} '{path}' would write over {what} ('{Path.Combine(DataDirectory, Path.GetFileName(path))}'); give another file.");
            if (assets != null && DataFolderFiles.IsInside(assets, path))
                throw new ArgumentException($"{flag} '{path}' would write over the game's data ('{assets}'); give a file outside it.");
            if (Replay != null && DataFolderFiles.SamePath(DataFolderFiles.Resolved(Replay), DataFolderFiles.Resolved(path)))
                throw new ArgumentException($"{flag} '{path}' would write over the --replay file '{Replay}' this run reads; give another file.");
            for (int j = 0; j < i; j++)
                if (DataFolderFiles.SamePath(DataFolderFiles.Resolved(outputs[j].Path), DataFolderFiles.Resolved(path)))
                    throw new ArgumentException($"{flag} '{path}' is also the {outputs[j].Flag} file '{outputs[j].Path}'; give each its own file.");
        }
    }
}
