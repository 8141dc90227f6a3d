/*
 * Rebuilds the data tables in memory from the balance document and demands, text for text, the
 * committed files, so neither can change without the other.
 */
using Tidecrest.TableGen;

namespace Tidecrest.Tests.Data;

public class TableGenerationTests
{
    [Fact]
    public void RegeneratingGivesExactlyTheCommittedFiles()
    {
        var tables = GameTables.Instance;
        var files = TableGenerator.Generate(tables.ReadFile(TableGenerator.BalanceDocument));
        Assert.Equal(TableGenerator.TableNames.Order(), GameTables.Kinds.Select(k => k.Name).Order());
        foreach (string name in TableGenerator.TableNames) Assert.Contains(TableGenerator.Table(name), files.Keys);
        foreach (var (path, text) in files)
        {
            // A checkout may turn line ends into CRLF; only that difference is forgiven.
            string committed = tables.ReadFile(path).Replace("\r\n", "\n");
            Assert.True(committed == text, $"{path} differs from the generator's output; run the table generator and commit.");
        }
    }
}
