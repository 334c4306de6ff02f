using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Tessera.Engine.Diagnostics;

namespace Tessera.Game.Persistence;

/// <summary>
/// Writes records as JSON into one buffer kept between writes: the game is saved after every drop. The record's shape
/// is fixed, so it is laid out from pieces made once, byte for byte as an indented
/// <see cref="System.Text.Json.Utf8JsonWriter"/> lays it out (two spaces, <see cref="GameData.JsonOptions"/>' line break).
/// </summary>
public sealed class GameDataWriter
{
    // The most one property takes: a line break, three levels of indent, the longest name, its quotes and colon, and
    // the longest number.
    private const int propertyRoom = 64;

    // What comes before each value: the comma that ends the one before, the line break and indent, the name.
    private readonly byte[] score, countStep, countTimeLeft, cells, blocks, secondChanceUsed;
    private readonly byte[][] cellFields, blockFields;
    private readonly byte[] firstElement, nextElement, endElement, endList, endRecord;

    private byte[] buffer = new byte[16 * 1024];
    private int at;

    public GameDataWriter()
    {
        string nl = GameData.JsonOptions.NewLine;
        static byte[] Bytes(string s) => Encoding.UTF8.GetBytes(s);
        string Name(bool comma, int depth, string name) => (comma ? "," : "") + nl + new string(' ', 2 * depth) + "\"" + name + "\": ";
        score = Bytes(Name(false, 1, "score"));
        countStep = Bytes(Name(true, 1, "countStep"));
        countTimeLeft = Bytes(Name(true, 1, "countTimeLeft"));
        cells = Bytes(Name(true, 1, "cells") + "[");
        blocks = Bytes(Name(true, 1, "blocks") + "[");
        secondChanceUsed = Bytes(Name(true, 1, "secondChanceUsed") + "true");
        cellFields = new[] { "i", "j", "idSprite", "status", "count", "addTime" }.Select((n, k) => Bytes(Name(k > 0, 3, n))).ToArray();
        blockFields = new[] { "id", "idPosInBot", "idTypeJewel" }.Select((n, k) => Bytes(Name(k > 0, 3, n))).ToArray();
        firstElement = Bytes(nl + "    {");
        nextElement = Bytes("," + nl + "    {");
        endElement = Bytes(nl + "    }");
        endList = Bytes(nl + "  ]");
        endRecord = Bytes(nl + "}");
    }

    /// <summary>The record's UTF-8 JSON, as <see cref="GameData.ToJson"/> gives it; valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(GameData data)
    {
        // Room for all of it first, so each piece is written without a check of its own.
        int room = (propertyRoom * (8 + (7 * data.cells.Count) + (4 * data.blocks.Count))) + 64;
        if (buffer.Length < room) buffer = new byte[Math.Max(room, buffer.Length * 2)];
        at = 0;
        buffer[at++] = (byte)'{';
        Number(score, data.score);
        Number(countStep, data.countStep);
        Put(countTimeLeft);
        Float(data.countTimeLeft);
        Put(cells);
        for (int k = 0; k < data.cells.Count; k++)
        {
            GameData.CellData c = data.cells[k];
            Put(k == 0 ? firstElement : nextElement);
            Number(cellFields[0], c.i);
            Number(cellFields[1], c.j);
            Number(cellFields[2], c.idSprite);
            Number(cellFields[3], c.status);
            Number(cellFields[4], c.count);
            Number(cellFields[5], c.addTime);
            Put(endElement);
        }
        EndList(data.cells.Count);
        Put(blocks);
        for (int k = 0; k < data.blocks.Count; k++)
        {
            GameData.BlockData b = data.blocks[k];
            Put(k == 0 ? firstElement : nextElement);
            Number(blockFields[0], b.id);
            Number(blockFields[1], b.idPosInBot);
            Number(blockFields[2], b.idTypeJewel);
            Put(endElement);
        }
        EndList(data.blocks.Count);
        if (data.secondChanceUsed) Put(secondChanceUsed);
        Put(endRecord);
        return buffer.AsSpan(0, at);
    }

    private void Put(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer.AsSpan(at));
        at += bytes.Length;
    }

    private void Number(byte[] name, int value)
    {
        Put(name);
        Utf8Formatter.TryFormat(value, buffer.AsSpan(at), out int length);
        at += length;
    }

    // Always with a point or an exponent, so a reader sees a real number (0.0, not 0).
    private void Float(float f)
    {
        if (!float.IsFinite(f))
        {
            // JSON has no such number: the clock is kept as run out rather than the game not kept at all.
            Log.Warn($"Saved game: the clock reads {f.ToString(CultureInfo.InvariantCulture)}; kept as 0.0");
            f = 0;
        }
        Span<byte> text = buffer.AsSpan(at);
        f.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        at += length;
        if (text[..length].IndexOfAny((byte)'.', (byte)'E') < 0) Put(".0"u8);
    }

    // An empty list closes on its own line's bracket: "[]".
    private void EndList(int count)
    {
        if (count > 0) Put(endList);
        else buffer[at++] = (byte)']';
    }
}
