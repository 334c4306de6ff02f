using System.Globalization;

namespace Tessera.Bench.Frames;

/// <summary>
/// The game's frame benchmarks. "run BARE OUT [ROUNDS]" runs everything and writes the table; the other
/// commands are the children it starts: "game SCENE DIR CACHE WARM FRAMES [LOG]", "prepare DIR MOVES",
/// "headless DIR FRAMES". The window runs need a display (xvfb-run).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        int N(int k) => int.Parse(args[k], CultureInfo.InvariantCulture);
        switch (args.Length > 0 ? args[0] : "")
        {
            case "run" when args.Length is 3 or 4:
                return Runner.RunAll(args[1], args[2], args.Length == 4 ? N(3) : 3);
            case "game" when args.Length is 6 or 7:
                return GameSide.Window(args[1], args[2], args[3], N(4), N(5), args.Length == 7 ? args[6] : null);
            case "prepare" when args.Length == 3:
                return GameSide.Prepare(args[1], N(2));
            case "idle" when args.Length == 3:
                return GameSide.Idle(args[1], N(2));
            case "cold" when args.Length == 5:
                return ColdFrames.Run(args[1], N(2), N(3), N(4));
            case "headless" when args.Length == 3:
                return GameSide.Throughput(args[1], N(2));
            default:
                Console.Error.WriteLine("usage: run BARE OUT [ROUNDS] | game SCENE DIR CACHE WARM FRAMES [LOG] | prepare DIR MOVES | headless DIR FRAMES");
                return 2;
        }
    }
}
