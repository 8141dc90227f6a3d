/*
 * Collects the backticked repository paths from the architecture notes and looks each one up below
 * the root, as a file or as a folder.
 */
using System.Text.RegularExpressions;

namespace Tidecrest.Tests.Support;

/// <summary>The architecture notes point at files and folders that are there.</summary>
public partial class ArchitectureDocTests
{
    /// <summary>
    /// White space is excluded, so a backticked command such as a path followed by arguments does
    /// not match.
    /// </summary>
    [GeneratedRegex(@"`((?:src|tests|tools|bench|assets|docs)/[^`\s]+)`")]
    private static partial Regex PathInTicks();

    [Fact]
    public void EveryPathTheArchitectureNotesNameExists()
    {
        var doc = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "architecture.md"));
        var paths = PathInTicks().Matches(doc).Select(m => m.Groups[1].Value).Distinct().ToList();
        // Guards the check below, which would pass on an empty list.
        Assert.NotEmpty(paths);
        var missing = paths.Where(p => !File.Exists(Path.Combine(RepoPaths.Root, p)) && !Directory.Exists(Path.Combine(RepoPaths.Root, p)));
        Assert.Empty(missing);
    }

    [Fact]
    public void TheReadmePointsToTheArchitectureNotes() =>
        Assert.Contains("docs/architecture.md", File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md")));
}
