using System.Text.RegularExpressions;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Tests.Support;

/// <summary>
/// The prepared saves the README lists for the replays that do not start from a fresh data folder: the
/// table of keys that follows the paragraph naming the replay. The tests play the replays on exactly
/// these values, so what the README tells a developer to put in a save is what the replay needs.
/// </summary>
public static class ReadmeSaves
{
    private static readonly Regex s_Row = new(@"^\|\s*`([^`]+)`\s*\|\s*(\d)\s*\|\s*([^|]*?)\s*\|\s*$");

    /// <summary>The save listed for the replay file (e.g. "tools-demo.txt"); empty when the README lists none.</summary>
    public static MemoryKeyValueStore For(string replay)
    {
        var store = new MemoryKeyValueStore();
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Root, "README.md"));
        int at = Array.FindIndex(lines, l => l.StartsWith($"`tests/replays/{replay}`", StringComparison.Ordinal));
        if (at < 0) return store;
        bool inTable = false;
        for (int i = at + 1; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.StartsWith('|'))
            {
                inTable = true;
                var m = s_Row.Match(line);
                if (m.Success) store.Set(m.Groups[1].Value, (StoredKind)int.Parse(m.Groups[2].Value), m.Groups[3].Value);
            }
            else if (inTable || line.StartsWith('`')) break;
        }
        return store;
    }
}
