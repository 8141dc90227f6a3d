using System.Globalization;

namespace Tidecrest;

/// <summary>
/// The names of the files in the backups folder: "save-20260601-100000.db" for a backup (a second
/// backup in the same second adds "-2", "-3", …), the same with ".failed.db" for one that failed its
/// check and is kept aside, and a hidden ".save-….partial" while one is being written (it only ever
/// becomes a backup by being renamed once it is whole and checked).
/// </summary>
public static class BackupFiles
{
    public const string Prefix = "save-";
    public const string Suffix = ".db";
    public const string FailedSuffix = ".failed.db";
    public const string PartialSuffix = ".partial";
    private const string StampFormat = "yyyyMMdd-HHmmss";

    /// <summary>The first free backup name for a copy taken at <paramref name="when"/> in <paramref name="folder"/>.</summary>
    public static string NewName(string folder, DateTime when)
    {
        string stamp = when.ToString(StampFormat, CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            string name = Prefix + stamp + (n == 1 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (!File.Exists(Path.Combine(folder, name + Suffix)) && !File.Exists(Path.Combine(folder, name + FailedSuffix))
                && !File.Exists(Path.Combine(folder, "." + name + PartialSuffix)))
                return name + Suffix;
        }
    }

    /// <summary>The name a backup that failed its check is kept aside under.</summary>
    public static string FailedName(string name) => name[..^Suffix.Length] + FailedSuffix;

    /// <summary>The hidden name a backup is written under until it is whole and checked.</summary>
    public static string PartialName(string name) => "." + name[..^Suffix.Length] + PartialSuffix;

    /// <summary>Whether <paramref name="fileName"/> is a backup (not one kept aside, not one being written), and when it was taken.</summary>
    public static bool TryParse(string fileName, out DateTime when, out bool failed)
    {
        when = default;
        failed = fileName.EndsWith(FailedSuffix, StringComparison.Ordinal);
        if (!fileName.StartsWith(Prefix, StringComparison.Ordinal) || !fileName.EndsWith(Suffix, StringComparison.Ordinal)) return false;
        string body = fileName[Prefix.Length..^(failed ? FailedSuffix.Length : Suffix.Length)];
        if (body.Length < StampFormat.Length) return false;
        string rest = body[StampFormat.Length..];
        if (rest.Length > 0 && !(rest[0] == '-' && rest.Length > 1 && rest.Skip(1).All(char.IsAsciiDigit))) return false;
        return DateTime.TryParseExact(body[..StampFormat.Length], StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out when);
    }

    public static bool IsPartial(string fileName) => fileName.StartsWith("." + Prefix, StringComparison.Ordinal) && fileName.EndsWith(PartialSuffix, StringComparison.Ordinal);
}

/// <summary>
/// Which backups stay: the <see cref="Recent"/> newest, and the first of each of the last
/// <see cref="Days"/> days (today counted), so a mistake noticed days later still has a save from
/// before it.
/// </summary>
public static class BackupRotation
{
    public const int Recent = 10;
    public const int Days = 7;

    /// <summary>The names among <paramref name="backups"/> to keep at <paramref name="now"/>; the others may go.</summary>
    public static HashSet<string> Keep(IEnumerable<(string Name, DateTime When)> backups, DateTime now)
    {
        var all = backups.OrderByDescending(b => b.When).ThenByDescending(b => b.Name, StringComparer.Ordinal).ToList();
        var keep = new HashSet<string>(all.Take(Recent).Select(b => b.Name), StringComparer.Ordinal);
        var firstDay = now.Date.AddDays(-(Days - 1));
        foreach (var day in all.Where(b => b.When.Date >= firstDay && b.When.Date <= now.Date).GroupBy(b => b.When.Date))
            keep.Add(day.Last().Name);
        return keep;
    }
}
