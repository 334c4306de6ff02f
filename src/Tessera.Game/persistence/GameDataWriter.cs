using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Tessera.Engine.Diagnostics;

namespace Tessera.Game.Persistence;

/// <summary>
/// Writes records as JSON into one buffer kept between writes: the game is saved after every drop. The record's shape
/// is fixed, so it is laid out directly, byte for byte as an indented <see cref="System.Text.Json.Utf8JsonWriter"/>
/// lays it out (two spaces, <see cref="GameData.JsonOptions"/>' line break), at a fraction of the cost.
/// </summary>
public sealed class GameDataWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly byte[] newLine = Encoding.UTF8.GetBytes(GameData.JsonOptions.NewLine);

    /// <summary>The record's UTF-8 JSON, as <see cref="GameData.ToJson"/> gives it; valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(GameData data)
    {
        buffer.ResetWrittenCount();
        buffer.Write("{"u8);
        Number(1, "score"u8, data.score, first: true);
        Number(1, "countStep"u8, data.countStep);
        Name(1, "countTimeLeft"u8, first: false);
        Float(data.countTimeLeft);
        Name(1, "cells"u8, first: false);
        buffer.Write("["u8);
        for (int k = 0; k < data.cells.Count; k++)
        {
            GameData.CellData c = data.cells[k];
            StartElement(k == 0);
            Number(3, "i"u8, c.i, first: true);
            Number(3, "j"u8, c.j);
            Number(3, "idSprite"u8, c.idSprite);
            Number(3, "status"u8, c.status);
            Number(3, "count"u8, c.count);
            Number(3, "addTime"u8, c.addTime);
            End(2, "}"u8);
        }
        EndArray(data.cells.Count);
        Name(1, "blocks"u8, first: false);
        buffer.Write("["u8);
        for (int k = 0; k < data.blocks.Count; k++)
        {
            GameData.BlockData b = data.blocks[k];
            StartElement(k == 0);
            Number(3, "id"u8, b.id, first: true);
            Number(3, "idPosInBot"u8, b.idPosInBot);
            Number(3, "idTypeJewel"u8, b.idTypeJewel);
            End(2, "}"u8);
        }
        EndArray(data.blocks.Count);
        if (data.secondChanceUsed)
        {
            Name(1, "secondChanceUsed"u8, first: false);
            buffer.Write("true"u8);
        }
        End(0, "}"u8);
        return buffer.WrittenSpan;
    }

    private void Line(int depth)
    {
        Span<byte> span = buffer.GetSpan(newLine.Length + (2 * depth));
        newLine.CopyTo(span);
        span.Slice(newLine.Length, 2 * depth).Fill((byte)' ');
        buffer.Advance(newLine.Length + (2 * depth));
    }

    private void Name(int depth, ReadOnlySpan<byte> name, bool first)
    {
        if (!first) buffer.Write(","u8);
        Line(depth);
        Span<byte> span = buffer.GetSpan(name.Length + 4);
        span[0] = (byte)'"';
        name.CopyTo(span[1..]);
        "\": "u8.CopyTo(span[(name.Length + 1)..]);
        buffer.Advance(name.Length + 4);
    }

    private void Number(int depth, ReadOnlySpan<byte> name, int value, bool first = false)
    {
        Name(depth, name, first);
        // "-2147483648" is the longest.
        Span<byte> span = buffer.GetSpan(11);
        Utf8Formatter.TryFormat(value, span, out int length);
        buffer.Advance(length);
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
        Span<byte> span = buffer.GetSpan(40);
        f.TryFormat(span, out int length, "R", CultureInfo.InvariantCulture);
        if (span[..length].IndexOfAny((byte)'.', (byte)'E') < 0)
        {
            ".0"u8.CopyTo(span[length..]);
            length += 2;
        }
        buffer.Advance(length);
    }

    private void StartElement(bool first)
    {
        if (!first) buffer.Write(","u8);
        Line(2);
        buffer.Write("{"u8);
    }

    private void End(int depth, ReadOnlySpan<byte> mark)
    {
        Line(depth);
        buffer.Write(mark);
    }

    // An empty list closes on its own line's bracket: "[]".
    private void EndArray(int count)
    {
        if (count > 0) Line(1);
        buffer.Write("]"u8);
    }
}
