namespace Tessera.Game.Core;

/// <summary>The rocket chance after a drop that completed no line.</summary>
public sealed partial class Manager
{
    public void CreateRocket()
    {
        // Each drop without a line raises the chance by 3 points until rockets are laid.
        ratioShowRocket += 3;
        int a = Engine.Random.Next(1, 1000);
        if (a % 100 >= ratioShowRocket) return;
        int n = Engine.Random.Next(1, 5);
        if (Cells.instance!.SetActiveRocket(n)) ratioShowRocket = 5;
    }
}
