using System.Buffers;
using System.Text.Json;

namespace Tessera.Game.Persistence;

/// <summary>Writes records as JSON into one buffer kept between writes: the game is saved after every drop.</summary>
public sealed class GameDataWriter
{
    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly Utf8JsonWriter writer;

    public GameDataWriter()
    {
        writer = new Utf8JsonWriter(buffer, GameData.JsonOptions);
    }

    /// <summary>The record's UTF-8 JSON, as <see cref="GameData.ToJson"/> gives it; valid until the next write.</summary>
    public ReadOnlySpan<byte> Write(GameData data)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        data.WriteTo(writer);
        writer.Flush();
        return buffer.WrittenSpan;
    }
}
