/*
 * Checks the saved-game format with generated records. One generator yields records that keep the
 * rules, another yields arbitrary numbers, and a third damages valid text. Parse turns text into a
 * record or a problem, Check judges a record against a board size and the piece count, and
 * GameDataWriter is compared with a reference built on Utf8JsonWriter. Records are compared
 * through their JSON text.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests;

/// <summary>The saved-game reader against generated records: legal ones come back equal, broken ones are refused, and
/// nothing makes it throw.</summary>
public class SavedGameProperties
{
    /// <summary>
    /// Cells and slots are drawn as sets of indices, so none can occur twice. The value arrays are
    /// as long as the index range, n * n or 3, so whatever index is drawn has its values.
    /// </summary>
    private static readonly Gen<GameData> legal =
        from n in Gen.OneOf(Gen.Const(8), Gen.Const(10))
        from filled in Gen.Int[0, (n * n) - 1].HashSet[0, n * n]
        from cellValues in Gen.Select(Gen.Int[0, 5], Gen.Int[1, 5], Gen.Int[0, 30], Gen.Int[0, 30]).Array[n * n]
        from slots in Gen.Int[0, 2].HashSet[0, 3]
        from pieces in Gen.Select(Gen.Int[0, PieceCatalogue.Count - 1], Gen.Int[0, 5]).Array[3]
        from score in Gen.Int[0, int.MaxValue]
        from step in Gen.Int[0, int.MaxValue]
        from clock in Gen.Float[0, 120]
        from used in Gen.Bool
        select Record(n, filled, cellValues, slots, pieces, score, step, clock, used);

    private static GameData Record(int n, HashSet<int> filled, (int, int, int, int)[] values, HashSet<int> slots, (int, int)[] pieces, int score, int step, float clock, bool used)
    {
        var data = new GameData { score = score, countStep = step, countTimeLeft = clock, secondChanceUsed = used };
        // A set has no fixed order; sorting makes the same draw give the same list. Index c
        // becomes row c / n and column c % n, so 13 on a board of 8 is (1, 5).
        foreach (int c in filled.Order())
        {
            (int sprite, int status, int count, int time) = values[c];
            data.cells.Add(new GameData.CellData(c / n, c % n, sprite, status, count, time));
        }
        // The slot number also picks the piece, so a record with slot 2 alone uses pieces[2].
        foreach (int s in slots.Order()) data.blocks.Add(new GameData.BlockData(pieces[s].Item1, s, pieces[s].Item2));
        return data;
    }

    /// <summary>The board size a record was made for: the largest row or column it names decides 8 or 10.</summary>
    private static int SizeOf(GameData d) => d.cells.Any(c => c.i >= 8 || c.j >= 8) ? 10 : 8;

    [Fact]
    public void EveryLegalRecordReadsBackEqualAndPassesTheRules()
    {
        legal.Sample(record =>
        {
            string text = record.ToJson();
            GameData? back = GameData.Parse(text, out string? problem);
            Assert.True(back != null, problem);
            // Size 10 suits both kinds of record, since a cell that lies on the board of 8 also
            // lies on the board of 10.
            Assert.Null(back.Check(10, PieceCatalogue.Count));
            // Equal text means that each written field survived the reading, including the order
            // of cells and pieces.
            Assert.Equal(text, back.ToJson());
        }, iter: 400);
    }

    /// <summary>Any numbers, legal or not, and any finite clock: the writer lays out whatever the record holds.</summary>
    private static readonly Gen<GameData> wild =
        from cells in Gen.Select(Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Int).Array[0, 12]
        from blocks in Gen.Select(Gen.Int, Gen.Int, Gen.Int).Array[0, 4]
        from score in Gen.Int
        from step in Gen.Int
        from clock in Gen.OneOf(Gen.Float.Where(float.IsFinite), Gen.Float[-1, 200], Gen.Const(0f), Gen.Const(-0f), Gen.Const(float.Epsilon), Gen.Const(float.MaxValue))
        from used in Gen.Bool
        select new GameData
        {
            score = score,
            countStep = step,
            countTimeLeft = clock,
            secondChanceUsed = used,
            cells = cells.Select(c => new GameData.CellData(c.Item1, c.Item2, c.Item3, c.Item4, c.Item5, c.Item6)).ToList(),
            blocks = blocks.Select(b => new GameData.BlockData(b.Item1, b.Item2, b.Item3)).ToList(),
        };

    /// <summary>The record as the library's indented writer gives it: the form every saved game so far was written in.</summary>
    private static string LibraryJson(GameData d)
    {
        var bytes = new ArrayBufferWriter<byte>();
        // Leaving this block disposes the writer, which flushes it; the bytes read at the end
        // would otherwise be incomplete.
        using (var w = new Utf8JsonWriter(bytes, new JsonWriterOptions { Indented = true }))
        {
            // The texts are compared exactly, so the order of the properties here is part of the
            // format.
            w.WriteStartObject();
            w.WriteNumber("score", d.score);
            w.WriteNumber("countStep", d.countStep);
            string clock = d.countTimeLeft.ToString("R", CultureInfo.InvariantCulture);
            w.WritePropertyName("countTimeLeft");
            // A whole number gets a fraction, so 120 is written as 120.0, while 37.5 and 1E+20
            // stay as they are.
            w.WriteRawValue(clock.Contains('.') || clock.Contains('E') ? clock : clock + ".0");
            w.WriteStartArray("cells");
            foreach (GameData.CellData c in d.cells)
            {
                w.WriteStartObject();
                w.WriteNumber("i", c.i);
                w.WriteNumber("j", c.j);
                w.WriteNumber("idSprite", c.idSprite);
                w.WriteNumber("status", c.status);
                w.WriteNumber("count", c.count);
                w.WriteNumber("addTime", c.addTime);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("blocks");
            foreach (GameData.BlockData b in d.blocks)
            {
                w.WriteStartObject();
                w.WriteNumber("id", b.id);
                w.WriteNumber("idPosInBot", b.idPosInBot);
                w.WriteNumber("idTypeJewel", b.idTypeJewel);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            // The flag is written only when true, so a record without it means false.
            if (d.secondChanceUsed) w.WriteBoolean("secondChanceUsed", true);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    [Fact]
    public void EveryRecordIsWrittenAsTheLibrarysIndentedWriterWritesIt()
    {
        // One writer for all of them, as the game keeps one: nothing of a longer record is left behind a shorter one.
        var writer = new GameDataWriter();
        // The samples share one writer and its buffer, so they must run on one thread.
        Gen.OneOf(legal, wild).Sample(record =>
        {
            Assert.Equal(LibraryJson(record), Encoding.UTF8.GetString(writer.Write(record)));
        }, iter: 600, threads: 1);
    }

    [Fact]
    public void AClockThatIsNoNumberIsWrittenAsRunOutAndTheRecordStillReads()
    {
        // JSON has no NaN. The clock is written as 0 and a line goes to the log, so the score and
        // the rest of the game can still be read.
        var record = new GameData { score = 5, countTimeLeft = float.NaN };
        GameData? back = GameData.Parse(record.ToJson(), out string? problem);
        Assert.True(back != null, problem);
        Assert.Equal((5, 0f), (back.score, back.countTimeLeft));
        Assert.Contains(Log.Recent, l => l.Contains("clock reads NaN", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry names a rule and changes a legal record so that it breaks it. The changes adapt
    /// to the record: the cell off the board uses row 8 or 10 by its size, and the tray is topped
    /// up to exactly four pieces whatever it held. A score of 2345 becomes -1 - 345 = -346.
    /// </summary>
    private static readonly (string Rule, Action<GameData> Break)[] breaks =
    [
        ("a cell named twice", d =>
        {
            // An empty board has no cell to repeat, so one is added first.
            if (d.cells.Count == 0) d.cells.Add(new GameData.CellData(0, 0, 1, 1, 0, 0));
            d.cells.Add(new GameData.CellData(d.cells[^1].i, d.cells[^1].j, 2, 4, 0, 0));
        }),
        ("a cell off the board", d => d.cells.Add(new GameData.CellData(SizeOf(d), 0, 1, 1, 0, 0))),
        ("a negative row", d => d.cells.Add(new GameData.CellData(-1, 3, 1, 1, 0, 0))),
        ("status 0 or above 5", d => d.cells.Add(new GameData.CellData(0, 0, 1, d.score % 2 == 0 ? 0 : 6, 0, 0))),
        ("an unknown colour", d => d.blocks.Insert(0, new GameData.BlockData(0, 9, 6))),
        ("an unknown piece", d => d.blocks.Insert(0, new GameData.BlockData(PieceCatalogue.Count, 0, 0))),
        ("four pieces", d => d.blocks.AddRange(Enumerable.Range(0, 4 - d.blocks.Count).Select(k => new GameData.BlockData(0, k % 3, 0)))),
        ("a negative score", d => d.score = -1 - (d.score % 1000)),
        ("a clock that is no number", d => d.countTimeLeft = float.NaN),
    ];

    [Fact]
    public void ARecordThatBreaksARuleOfTheBoardOrTheTrayIsRefused()
    {
        Gen.Select(legal, Gen.Int[0, breaks.Length - 1]).Sample((record, rule) =>
        {
            // The size must be taken before the change. A cell added in row 8 would make SizeOf
            // answer 10, and on that board the cell would be legal.
            int n = SizeOf(record);
            breaks[rule].Break(record);
            string? problem = record.Check(n, PieceCatalogue.Count);
            // The rule's name is the failure message, so a failing sample tells which change
            // slipped through.
            Assert.True(problem != null, breaks[rule].Rule);
        }, iter: 400);
    }

    /// <summary>
    /// The cut position is at % (length + 1), so it can also fall at the very end. There 0 to 7
    /// characters are removed and a fragment is put in; Math.Min keeps the removal inside the text.
    /// </summary>
    [Fact]
    public void NoTextMakesTheReaderThrow()
    {
        // Legal records cut, spliced and with characters swapped, besides plain noise.
        Gen<string> damaged =
            from record in legal
            from cut in Gen.Int[0, 100]
            from at in Gen.Int[0, 1000]
            from put in Gen.OneOf("", "\"x\"", "-1", "1e39", "null", "[]", "{}", "9999999999", "0.5", "\u0000", "\"\\uD800\"")
            let text = record.ToJson()
            let p = at % (text.Length + 1)
            select text[..p] + put + text[Math.Min(text.Length, p + (cut % 8))..];
        // Decoding replaces invalid byte sequences instead of throwing, so any bytes make a usable
        // string.
        Gen<string> noise = Gen.Byte.Array[0, 300].Select(b => Encoding.UTF8.GetString(b));
        Gen.OneOf(damaged, noise).Sample(text =>
        {
            GameData? data = GameData.Parse(text, out string? problem);
            // Exactly one of the two is null: a record comes without a problem, and a refusal
            // always says why.
            Assert.True((data == null) != (problem == null));
            // Damaged text can still parse into a record with odd values. The verdict does not
            // matter here, only that Check returns for both sizes.
            data?.Check(8, PieceCatalogue.Count);
            data?.Check(10, PieceCatalogue.Count);
        }, iter: 1000);
    }
}
