/*
 * Plays random games, saves them at a random moment, loads them in a new host and requires a
 * second save to match the first. RandomMove picks among the placements that fit, and the property
 * repeats it before sending the game to the background to store the record. The hosts share a data
 * directory and run one after the other, since the game's state is static.
 */
using CsCheck;
using Tessera.Game.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests;

public class SaveLoadRoundTripProperty
{
    private static readonly Dictionary<int, string> keys = PersistenceKit.GameKeys;

    /// <summary>A random fitting placement of a random tray piece; false when nothing fits.</summary>
    private static bool RandomMove(TestHost host, Random random)
    {
        var options = new List<(int Slot, int I, int J)>();
        // The list can still hold pieces whose node is destroyed; they must not be offered as
        // moves.
        foreach (Block b in Manager.instance!.blocks.Where(b => !b.Node.IsDestroyed))
        {
            for (int i = 0; i < Data.MATRIX_N; i++)
            {
                for (int j = 0; j < Data.MATRIX_N; j++)
                {
                    if (!Cells.instance!.IsActiveCell(i, j) && b.CheckAbilitiInMatrixBlock(i, j)) options.Add((b.idPosInBot, i, j));
                }
            }
        }
        if (options.Count == 0) return false;
        (int slot, int row, int col) = options[random.Next(options.Count)];
        // The wait of 0 to 0.39 s can let the next drop fall into a running wave. The invariant
        // culture keeps the decimal point that the script expects.
        host.Run($"drag {slot} {row} {col}", "wait " + (random.Next(0, 40) / 100.0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    [Fact]
    public void WhateverTheGameSavesItLoadsToTheSameState()
    {
        Gen.Select(Gen.Int[1, 100_000], Gen.OneOf(8, 9, 10, 11), Gen.Int[0, 14], Gen.Int[0, 150]).Sample((seed, mode, moves, settle) =>
        {
            using var dir = new PreparedDataDir();
            GameData saved;
            using (var first = new TestHost(seed, dir.Path))
            {
                first.EnterMode(mode);
                var random = new Random(seed);
                for (int k = 0; k < moves && !Data.isGameOver && Data.idPopup == 0; k++)
                {
                    if (!RandomMove(first, random)) break;
                }
                // A random moment: in the middle of a clearing wave, a rocket's flight or a deal.
                first.Run("wait " + (settle / 100.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "background 0.1");
                // A finished game keeps no record, so there is nothing to compare.
                if (Data.isGameOver) return;
                saved = first.StoredRecord(keys[mode])!;
                Assert.Null(saved.Check(Data.MATRIX_N, PieceCatalogue.Count));
            }

            // Another seed, so the state must come from the record and not from repeating the same
            // random draws.
            using var next = new TestHost(seed + 1, dir.Path);
            next.EnterMode(mode);
            Assert.False(Data.isGameOver && Data.idPopup == 0, "a saved game ended as soon as it was loaded: " + saved.ToJson() + " fly " + Data.isHaveRocketFly);
            Manager.instance!.SaveGameData();
            GameData again = next.StoredRecord(keys[mode])!;
            // One thread, because samples running together would overwrite each other's static
            // state.
            Assert.Equal(saved.ToJson(), again.ToJson());
        }, iter: 12, threads: 1);
    }
}
