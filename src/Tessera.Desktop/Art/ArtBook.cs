/*
 * Produces the game's full picture set by running a list of drawing jobs in parallel. Jobs builds
 * the list anew on each call, and DrawAll gives each job the array slot of its own index, so the
 * result order is the list order whichever job ends first.
 */
using Tessera.Engine.Graphics;

namespace Tessera.Desktop.Art;

/// <summary>Draws every picture the game uses; nothing is loaded from disk.</summary>
public static class ArtBook
{
    /// <summary>All images, in a fixed order, each name once. Safe to call from any thread.</summary>
    public static IReadOnlyList<ArtImage> DrawAll()
    {
        Func<ArtImage>[] jobs = Jobs();
        var images = new ArtImage[jobs.Length];
        // No lock is needed because each job writes a different slot. The call returns only when
        // all jobs have ended, so no slot is still empty; an exception in a job surfaces as an
        // AggregateException.
        Parallel.For(0, jobs.Length, i => images[i] = jobs[i]());
        return images;
    }

    // The largest pictures come first so they start while the small ones fill the other cores.
    private static Func<ArtImage>[] Jobs()
    {
        // Moving an entry also moves its picture in the returned list.
        var jobs = new List<Func<ArtImage>>
        {
            Panels.Board,
            Lights.StarBurst,
            Lights.Shine,
            Pictures.Mascot,
            Panels.Ribbon,
            Panels.Tray,
            Panels.Popup,
        };
        for (int i = 0; i < Palette.Jewels.Length; i++)
        {
            // The lambdas run after the loop has ended and would all see the final i, which is
            // past the last jewel, so each captures its own copy. The foreach over icon names
            // needs none, as its variable is new on each pass.
            int colour = i;
            jobs.Add(() => Blocks.Burst(colour));
            jobs.Add(() => Blocks.Jewel(colour));
        }
        jobs.Add(Blocks.EmptyCell);
        jobs.Add(Blocks.Suggest);
        jobs.Add(() => Blocks.Stone(StoneGlyph.None));
        jobs.Add(() => Blocks.Stone(StoneGlyph.Bomb));
        jobs.Add(() => Blocks.Stone(StoneGlyph.Clock));
        jobs.Add(() => Panels.Button("button_green", Rgba.Hex(0x4CC73A)));
        jobs.Add(() => Panels.Button("button_blue", Rgba.Hex(0x2F9BF5)));
        jobs.Add(() => Panels.Button("button_orange", Rgba.Hex(0xFF961F)));
        jobs.Add(() => Panels.Button("button_pink", Rgba.Hex(0xFF5CA8)));
        jobs.Add(() => Panels.Button("button_purple", Rgba.Hex(0x9457F0)));
        jobs.Add(Panels.FocusRing);
        jobs.Add(() => Panels.RoundButton("button_round", Rgba.White, Rgba.Hex(0xD9DCE8), Rgba.Hex(0xA4A9C0)));
        jobs.Add(() => Panels.RoundButton("button_round_dark", Rgba.Hex(0x5B6192), Rgba.Hex(0x434878), Rgba.Hex(0x2A2D52)));
        foreach (string name in Icons.Names) jobs.Add(() => Icons.Draw(name));
        jobs.Add(Pictures.Classic);
        jobs.Add(Pictures.TenByTen);
        jobs.Add(Pictures.Stopwatch);
        jobs.Add(Pictures.Bomb);
        jobs.Add(Pictures.Hand);
        jobs.Add(() => Panels.Switch(true));
        jobs.Add(() => Panels.Switch(false));
        jobs.Add(() => Panels.BoardRow(false));
        jobs.Add(() => Panels.BoardRow(true));
        jobs.Add(Panels.Field);
        jobs.Add(Panels.Dot);
        jobs.Add(Lights.Glow);
        jobs.Add(Lights.Pixel);
        return jobs.ToArray();
    }
}
