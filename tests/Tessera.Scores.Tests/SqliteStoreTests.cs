/*
 * Checks that SqliteScoreStore can open a database that holds just a filled scores table and still
 * rank its players correctly. The test builds the file with plain SQL, then reads it through the
 * store.
 */
using Microsoft.Data.Sqlite;

namespace Tessera.Scores.Tests;

public sealed class SqliteStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-scores-").FullName;

    [Fact]
    public async Task AFileFromBeforeTheBandsKeepsItsRanks()
    {
        string path = Path.Combine(dir, "scores.db");
        // Without pooling, leaving this block really closes the file before the store opens it.
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using SqliteCommand cmd = c.CreateCommand();
            cmd.CommandText = """
                CREATE TABLE scores (game TEXT NOT NULL, device TEXT NOT NULL, name TEXT NOT NULL, best INTEGER NOT NULL,
                    reached INTEGER NOT NULL, PRIMARY KEY (game, device)) WITHOUT ROWID;
                INSERT INTO scores VALUES ('g', 'd1', 'Ann', 5000, 1), ('g', 'd2', 'Bob', 900, 2), ('g', 'd3', 'Cy', 70, 3);
                """;
            cmd.ExecuteNonQuery();
        }

        using var store = new SqliteScoreStore(path);
        // A score of 0 reads the board without raising a best. Cy's 70 lies below 5000 and 900, so
        // the position is 3, and at the bottom a window of 1 reaches up to show all three.
        Standing cy = await store.ReportAsync(new Report("g", "d3", "Cy", 0, 4, 1));

        Assert.Equal((70, 3, "Ann Bob Cy"), (cy.Best, cy.Position, string.Join(' ', cy.Rows.Select(r => r.Name))));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }
}
