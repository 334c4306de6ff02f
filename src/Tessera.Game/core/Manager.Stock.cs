using System.Collections;
using Tessera.Game.Core.Items;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>What play takes from the pools, made while the board comes in, so the first drops build nothing.</summary>
public sealed partial class Manager
{
    // A few copies a frame keeps every frame of the entry light; all of it is made before the board has come in.
    private const int stockPerFrame = 3;

    // Enough for the common waves: three lines of one colour, a launch of four rockets, two of a piece in a deal.
    private const int burstsPerColour = 24;
    private const int shadowCount = 32;
    private const int rocketCount = 6;
    private const int flyingCount = 16;
    private const int piecesPerId = 2;
    private const int dealtIds = 14;

    // Sound kinds of play, and how many of each can overlap.
    private static readonly (string Kind, int Count)[] playSounds =
    [
        ("move", 1), ("move_bad", 1), ("erase", 2), ("sound_good", 2), ("sound_great", 2), ("sound_amazing", 1),
        ("sound_exilent", 1), ("RocketsFlight", 4), ("boomActive", 1), ("boomBreak", 1), ("boomEat", 1), ("appear", 1),
    ];

    private void StartStocking() => Engine.Routines.Start(this, Stock());

    private IEnumerator Stock()
    {
        // Not in the scene's first frame, which builds the scene.
        yield return null;
        int made = 0;
        bool Pause() => ++made % stockPerFrame == 0;
        for (int id = 0; id < dealtIds; id++)
        {
            for (int k = 0; k < piecesPerId; k++)
            {
                StockPiece(id);
                if (Pause()) yield return null;
            }
        }
        if (Pools.instance is { } pools)
        {
            for (int colour = 0; colour < 6; colour++)
            {
                for (int k = 0; k < burstsPerColour; k++)
                {
                    pools.Stock(Cell.BurstKind(colour));
                    if (Pause()) yield return null;
                }
            }
        }
        if (PoolsCellShadown.instance is { } shadows)
        {
            for (int k = 0; k < shadowCount; k++)
            {
                shadows.Stock();
                if (Pause()) yield return null;
            }
        }
        if (PoolsRocket.instance is { } rockets)
        {
            for (int k = 0; k < rocketCount + flyingCount; k++)
            {
                rockets.Stock(flying: k >= rocketCount);
                if (Pause()) yield return null;
            }
        }
        if (PoolsSound.instance is { } sounds)
        {
            foreach ((string kind, int count) in playSounds)
            {
                while (sounds.Stock(kind, count))
                {
                    if (Pause()) yield return null;
                }
            }
        }
    }
}
