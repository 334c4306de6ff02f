using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core.Items;
using Tessera.Game.Persistence;

namespace Tessera.Game.Core;

/// <summary>The board: the grid of cells and every operation on it.</summary>
public sealed partial class Cells : SceneSingleton<Cells>
{

    public Cell[,] cells = new Cell[0, 0];
    public Node[,] transformsCells = new Node[0, 0];
    public Template cellTemplate = null!;
    public List<Node> listUnique = new();

    private static int N => Data.MATRIX_N;

    protected override void Claimed()
    {
        listUnique = new List<Node>();
    }

    protected override void FirstFrame()
    {
        cells = new Cell[N, N];
        Engine.Tweens.Delay(0.7f, () =>
        {
            cells = CreateCells(cellTemplate);
            SetTransformsCells();
        }, Node);
    }

    /// <summary>True once the grid exists (0.7 s after the board's first frame).</summary>
    public bool IsBuilt => cells.Length > 0 && cells[0, 0] != null;

    public Cell[,] CreateCells(Template template)
    {
        var grid = new Cell[N, N];
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                Node node = template.Create();
                Cell cell = node.Get<Cell>()!;
                cell.Clear();
                Node.AddChild(node);
                node.LocalPosition = Data.MatrixToPos(i, j);
                node.SetUniformScale(Data.scaleBlockTypeGame);
                grid[i, j] = cell;
                cell.Effect(Rgba.White, (N - 1 - i) + j);
                node.SetActive(true);
            }
        }
        return grid;
    }

    public void SetTransformsCells()
    {
        transformsCells = new Node[N, N];
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++) transformsCells[i, j] = cells[i, j].Node;
        }
    }

    public bool IsActiveCell(int i, int j) => cells[i, j].Status != 0;

    public void SetActiveCell(bool isActive, int idSprite, int status, int i, int j)
    {
        // An emptied bonus cell freezes its bonus until the clearing wave collects it.
        if (!isActive && cells[i, j].status == 5 && PoolAddTime.instance?.At(i, j) is TimeAdd bonus) bonus.IsEat = true;
        cells[i, j].SetActive(isActive, idSprite, status);
        // An emptied cell takes its bomb out of the countdown at once; the bomb itself leaves with the wave.
        if (!isActive) EatBombs(i, j);
    }

    public void SetActiveCells(bool isActive, int idJewel, List<BPoint> matrix)
    {
        foreach (BPoint p in matrix) SetActiveCell(isActive, idJewel, p.status, p.x, p.y);
    }

    /// <summary>Board entry: cells turn opaque in a diagonal wave from the top-left.</summary>
    public void EffectIn()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++) cells[i, j].Effect(Rgba.White, (N - 1 - i) + j);
        }
    }

    /// <summary>Board exit: cells vanish in a diagonal wave from the bottom-right.</summary>
    public void ResetEffect()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++) cells[i, j].Effect(Rgba.TransparentWhite, i + (N - 1 - j));
        }
    }

    public void SetSpriteMask(bool isActive)
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                if (!isActive) cells[i, j].SetSpriteMask(false, 0);
                else if (cells[i, j].status != 0) cells[i, j].SetSpriteMask(true, 0);
            }
        }
    }

    /// <summary>The filled cells as saved-game records, bottom row first.</summary>
    /// <summary>Fills the list (emptied first) with the filled cells, row by row.</summary>
    public void GetCellsData(List<GameData.CellData> list)
    {
        list.Clear();
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                Cell c = cells[i, j];
                if (c.status == 0) continue;
                int seconds = c.status == 5 ? PoolAddTime.instance?.At(i, j)?.Count ?? 0 : 0;
                list.Add(new GameData.CellData(i, j, c.IdSprite, c.status, BombCount(i, j), seconds));
            }
        }
    }

    /// <summary>Empties the board for a new game; every face is left transparent.</summary>
    public void ResetCells()
    {
        for (int i = 0; i < N; i++)
        {
            for (int j = 0; j < N; j++)
            {
                SetActiveCell(false, 0, 0, i, j);
                cells[i, j].Reset();
                cells[i, j].Clear();
            }
        }
        PoolsBomb.instance?.PoolObject();
    }

    /// <summary>Board position of a cell's centre in world units.</summary>
    public Vector3 CellWorld(int i, int j) => transformsCells[i, j].Position;
}
