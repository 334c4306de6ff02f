namespace Tessera.Engine.Platform;

/// <summary>Services of the machine the game runs on.</summary>
public interface IPlatform
{
    /// <summary>A stable identifier of this installation.</summary>
    string DeviceId { get; }

    /// <summary>Opens an address in the user's browser.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the program after this frame.</summary>
    void Quit();

    /// <summary>Set once <see cref="Quit"/> was called.</summary>
    bool QuitRequested { get; }

    void SetFullScreen(bool on);

    /// <summary>
    /// Writes the screen as drawn at the end of this frame to a 24-bit RGB PNG file, whole or not at all, then
    /// tells <paramref name="written"/> whether the file was written.
    /// </summary>
    void CaptureScreen(string path, Action<bool>? written = null);

    /// <summary>Hands a written picture to the user (a copy in their pictures folder); where it went, or null.</summary>
    string? KeepPicture(string path);

    /// <summary>Puts a line of text on the system clipboard.</summary>
    void SetClipboardText(string text);
}
