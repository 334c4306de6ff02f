namespace Tessera.Game.Core;

/// <summary>A board cell: x is the row (from the bottom), y the column (from the left), and the status it writes.</summary>
public sealed class BPoint
{
    public int x;
    public int y;
    public int status;

    public BPoint()
    {
    }

    public BPoint(int x, int y, int status)
    {
        this.x = x;
        this.y = y;
        this.status = status;
    }

    public override string ToString() => $"({x}, {y})";
}
