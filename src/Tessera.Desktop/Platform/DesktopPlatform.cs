using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Platform;

namespace Tessera.Desktop.Platform;

/// <summary>Platform services of the desktop window. Captures wait until the frame is drawn.</summary>
internal sealed class DesktopPlatform : IPlatform
{
    private readonly List<string> pendingCaptures = new();

    public DesktopPlatform(string deviceId)
    {
        DeviceId = deviceId;
    }

    public string DeviceId { get; }

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warn($"Not opening '{url}': not a web address");
            return;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                Log.Warn($"Could not open {url}: xdg-open did not start");
                return;
            }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0) Log.Warn($"xdg-open {url} failed with exit code {process.ExitCode}");
                process.Dispose();
            };
        }
        catch (Win32Exception e)
        {
            Log.Warn($"Could not open {url}: {e.Message}");
        }
    }

    public void Quit() => QuitRequested = true;

    /// <summary>On a phone the game hides the system bars here; on the desktop the player's F11 decides, so the game's wish changes nothing.</summary>
    public void SetFullScreen(bool on)
    {
    }

    public bool HasPendingCaptures => pendingCaptures.Count > 0;

    public void CaptureScreen(string path) => pendingCaptures.Add(Path.GetFullPath(path));

    /// <summary>Writes the captures asked for this frame; call after drawing, before the frame is shown.</summary>
    public void WritePendingCaptures()
    {
        if (pendingCaptures.Count == 0) return;
        // Draw calls are batched until the frame ends; read the pixels only after they reach the screen.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            foreach (string path in pendingCaptures)
            {
                try
                {
                    string? dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"Cannot make the folder for screen capture {path}: {e.Message}");
                    continue;
                }
                if (Raylib.ExportImage(image, path)) Log.Info($"Screen captured to {path}");
                else Log.Warn($"Could not write screen capture {path}");
            }
        }
        finally
        {
            pendingCaptures.Clear();
            Raylib.UnloadImage(image);
        }
    }
}
