using Tidecrest.Desktop.Platform;

namespace Tidecrest.Desktop.Platform;

/// <summary>The files the game keeps in its data folder, and what each is to the player.</summary>
public static class DataFolderFiles
{
    public const string Save = "save.db";
    public const string Settings = "settings.db";
    public const string Log = "tidecrest.log";
    /// <summary>The folder of the save's backups.</summary>
    public const string BackupsFolder = SaveBackups.FolderName;

    private static readonly (string Name, string What)[] s_Files =
    {
        (Save, "the save"),
        (Settings, "the settings"),
        (Log, "the log"),
        (DataFolderLock.FileName, "the lock of the data folder"),
        (AnalyticsLog.FileName, "the analytics"),
        (ExitTimeFile.FileName, "the time the game last ran"),
        (ExitTimeFile.FileName + ".tmp", "the time the game last ran"),
    };

    // What the database files of the save and the settings keep beside them.
    private static readonly string[] s_DatabaseSuffixes = { "-wal", "-shm", "-journal" };

    /// <summary>
    /// What <paramref name="path"/> is among the game's files in <paramref name="dataDirectory"/> ("the
    /// save", "a copy of a damaged save", …), or null when it is none of them.
    /// </summary>
    public static string? WhatIs(string dataDirectory, string path)
    {
        if (IsInside(Path.Combine(dataDirectory, BackupsFolder), path)) return "a backup of the save";
        if (!SamePath(Path.GetDirectoryName(Resolved(path)) ?? string.Empty, Resolved(dataDirectory))) return null;
        string name = Path.GetFileName(Resolved(path));
        foreach (var (file, what) in s_Files)
            if (name == file) return what;
        foreach (var db in new[] { Save, Settings })
        {
            string what = db == Save ? "the save" : "the settings";
            foreach (var suffix in s_DatabaseSuffixes)
                if (name == db + suffix) return what;
            if (name.StartsWith(db + ".broken-", StringComparison.Ordinal)) return "a copy of damaged " + what[4..];
        }
        return null;
    }

    /// <summary>The full path with a final link followed (a link to the save is the save).</summary>
    public static string Resolved(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && Directory.ResolveLinkTarget(dir, returnFinalTarget: true) is { } realDir)
                full = Path.Combine(realDir.FullName, Path.GetFileName(full));
            if (File.ResolveLinkTarget(full, returnFinalTarget: true) is { } target) full = target.FullName;
        }
        catch (IOException)
        {
            // A link that goes nowhere is compared as written.
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Path.TrimEndingDirectorySeparator(full);
    }

    public static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Whether <paramref name="path"/> lies in <paramref name="folder"/> or below it.</summary>
    public static bool IsInside(string folder, string path)
    {
        var root = Resolved(folder) + Path.DirectorySeparatorChar;
        var full = Resolved(path);
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.StartsWith(root, comparison);
    }
}

/// <summary>
/// What keeps a file the command line names as an output (a screenshot, a state dump, a recording)
/// from being written there, found before the game runs.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Why <paramref name="path"/> can not take the output, or null when nothing is known against it:
    /// it is a folder, its folder is a file, or (with <paramref name="extension"/>) its name does not end
    /// in that extension.
    /// </summary>
    public static string? Problem(string path, string? extension = null)
    {
        if (Directory.Exists(path)) return "it is a folder";
        for (var dir = Path.GetDirectoryName(path); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
            if (Directory.Exists(dir)) break;
        }
        if (extension != null)
        {
            var ext = Path.GetExtension(path);
            if (string.IsNullOrEmpty(ext)) return $"its name has no extension; it must end in {extension}";
            if (!string.Equals(ext, extension, StringComparison.OrdinalIgnoreCase)) return $"'{ext}' is not {extension}; it must end in {extension}";
        }
        return null;
    }
}

/// <summary>Writes a picture the command line asked for (a screenshot, a contact sheet).</summary>
public static class PngFile
{
    /// <summary>Writes <paramref name="png"/> to <paramref name="path"/>; null when written, else why it was not (nothing half written is left).</summary>
    public static string? Write(string path, byte[] png)
    {
        if (OutputFile.Problem(path, ".png") is { } problem) return problem;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, png);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return ex.Message;
        }
    }
}
