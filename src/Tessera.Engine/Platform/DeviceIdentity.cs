using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Engine.Platform;

/// <summary>A random identifier made once per data folder and kept in it.</summary>
public static class DeviceIdentity
{
    public static string Load(DataFolder data)
    {
        string path = data.PathOf("device-id");
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                // The score server refuses an id over 64 characters: every report would fail.
                if (text.Length is >= 16 and <= 64 && text.All(char.IsAsciiLetterOrDigit)) return text;
                Log.Warn($"Device id in {path} is not valid; making a new one");
            }
            string id = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Cannot keep a device id in {path}: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }
}
