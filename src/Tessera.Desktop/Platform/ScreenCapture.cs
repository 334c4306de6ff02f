using Tessera.Engine.Diagnostics;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Platform;

/// <summary>The file side of a screen capture: the pixels without alpha, the atomic write, the copy for the user.</summary>
internal static class ScreenCapture
{
    /// <summary>RGBA bytes as RGB bytes.</summary>
    public static byte[] DropAlpha(ReadOnlySpan<byte> rgba)
    {
        var rgb = new byte[rgba.Length / 4 * 3];
        for (int s = 0, d = 0; s + 3 < rgba.Length; s += 4, d += 3)
        {
            rgb[d] = rgba[s];
            rgb[d + 1] = rgba[s + 1];
            rgb[d + 2] = rgba[s + 2];
        }
        return rgb;
    }

    /// <summary>Writes the PNG through a temporary file, so an earlier capture of that name stays whole until it is replaced.</summary>
    public static bool Write(string path, byte[] png)
    {
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(path, png);
            Log.Info($"Screen captured to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not write screen capture {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Copies a written picture to "Tessera" in the pictures folder, named by the local date and time; a second
    /// one in the same second gets a number. Where it went, or null after one log line.
    /// </summary>
    public static string? Keep(string path, string pictures, DateTime localNow)
    {
        try
        {
            string dir = Path.Combine(pictures, "Tessera");
            Directory.CreateDirectory(dir);
            string stem = "Tessera " + localNow.ToString("yyyy-MM-dd HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
            string target = Path.Combine(dir, stem + ".png");
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{stem} ({n}).png");
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(path));
            Log.Info($"Picture kept in {target}");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"Could not copy {path} to the pictures folder {pictures}: {e.Message}");
            return null;
        }
    }
}
