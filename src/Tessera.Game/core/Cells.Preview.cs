using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>What the board shows while a piece is held: landing shadows, completed lines, the placement hint.</summary>
public sealed partial class Cells
{
    public void SetSuggests(float scale, List<BPoint> matrix, int idSprite)
    {
        if (Data.isPauseGame) return;
        PoolsCellShadown? pool = PoolsCellShadown.instance;
        if (pool == null) return;
        foreach (BPoint p in matrix)
        {
            CellShadown? shadow = pool.GetObjectForType(PoolsCellShadown.Kind, false, true, true);
            if (shadow == null) continue;
            shadow.SetSprite(idSprite, Rgba.FromBytes(255, 255, 255, 111));
            shadow.SetTranform(scale, transformsCells[p.x, p.y].Position);
        }
    }

    /// <summary>Every cell of each line the landing cells would complete shows the piece's jewel.</summary>
    // The lines a held piece touches, kept between calls: the preview runs on every cell the piece crosses.
    private readonly List<int> previewRows = new();
    private readonly List<int> previewCols = new();

    public void CheckAbilitySpriteCells(List<BPoint> matrix, int idSprite)
    {
        List<int> rows = previewRows, cols = previewCols;
        rows.Clear();
        cols.Clear();
        foreach (BPoint p in matrix)
        {
            cells[p.x, p.y].IsAbilityFull = true;
            if (!rows.Contains(p.x)) rows.Add(p.x);
            if (!cols.Contains(p.y)) cols.Add(p.y);
        }
        foreach (int i in rows)
        {
            if (!LineAbilityFull(i, true)) continue;
            for (int j = 0; j < N; j++) cells[i, j].ChangeSprite(idSprite, i, j);
        }
        foreach (int j in cols)
        {
            if (!LineAbilityFull(j, false)) continue;
            for (int i = 0; i < N; i++) cells[i, j].ChangeSprite(idSprite, i, j);
        }
    }

    public void ResetAbilitySpriteCells(List<BPoint>? matrix)
    {
        if (matrix == null || matrix.Count == 0 || matrix[0] == null) return;
        List<int> rows = previewRows, cols = previewCols;
        rows.Clear();
        cols.Clear();
        foreach (BPoint p in matrix)
        {
            Cell c = cells[p.x, p.y];
            c.isAbilityFull = c.status != 0;
            if (!rows.Contains(p.x)) rows.Add(p.x);
            if (!cols.Contains(p.y)) cols.Add(p.y);
        }
        foreach (int i in rows)
        {
            for (int j = 0; j < N; j++) cells[i, j].ResetSprite(i, j);
        }
        foreach (int j in cols)
        {
            for (int i = 0; i < N; i++) cells[i, j].ResetSprite(i, j);
        }
    }

    /// <summary>Hint markers on the only placement left.</summary>
    public void SetUnique(List<BPoint> matrix)
    {
        Pools? pools = Pools.instance;
        if (pools == null) return;
        // A tutorial board checks the tray twice before the next drop; the second hint replaces the first.
        ResetUnique();
        foreach (BPoint p in matrix)
        {
            Node? marker = pools.GetObjectForType("Suggest");
            if (marker == null) continue;
            Vector3 c = transformsCells[p.x, p.y].Position;
            marker.SetParent(Node);
            marker.Position = new Vector3(c.X, c.Y, c.Z - 0.05f);
            marker.SetUniformScale(Data.scaleBlockTypeGame);
            listUnique.Add(marker);
        }
    }

    public void ResetUnique()
    {
        foreach (Node n in listUnique) Pools.instance?.PoolObject(n, 0);
        listUnique.Clear();
    }

    private bool LineAbilityFull(int index, bool isRow)
    {
        for (int k = 0; k < N; k++)
        {
            Cell c = isRow ? cells[index, k] : cells[k, index];
            if (!c.IsAbilityFull) return false;
        }
        return true;
    }
}
