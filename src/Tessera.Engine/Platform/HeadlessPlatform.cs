using Tessera.Engine.Diagnostics;

namespace Tessera.Engine.Platform;

/// <summary>Platform services without a window: addresses are logged, there is no screen to capture.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly List<string> opened = new();

    public HeadlessPlatform(string deviceId)
    {
        DeviceId = deviceId;
    }

    public string DeviceId { get; }

    public bool QuitRequested { get; private set; }

    public bool FullScreen { get; private set; }

    /// <summary>Addresses the game asked to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => opened;

    public void OpenUrl(string url)
    {
        opened.Add(url);
        Log.Info($"Open URL: {url}");
    }

    public void Quit() => QuitRequested = true;

    public void SetFullScreen(bool on) => FullScreen = on;

    /// <summary>The last text put on the clipboard, or null.</summary>
    public string? ClipboardText { get; private set; }

    public void CaptureScreen(string path, Action<bool>? written = null)
    {
        Log.Warn($"No screen to capture to {path} in a headless run");
        written?.Invoke(false);
    }

    public string? KeepPicture(string path) => null;

    public void SetClipboardText(string text)
    {
        ClipboardText = text;
        Log.Info($"Clipboard: {text}");
    }
}
