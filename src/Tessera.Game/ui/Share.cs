using System.Collections;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Time;

namespace Tessera.Game.UI;

/// <summary>Captures the finished frame to "shared img.png" in the cache folder. One for the whole run.</summary>
public sealed class Share : SceneSingleton<Share>
{
    public const string FileName = "shared img.png";


    private bool cacheFailureLogged;

    protected override bool KeptAcrossScenes => true;

    /// <summary>Starts a capture routine on the one instance.</summary>
    public static void Start(bool isShareImage) => instance?.ShareClick(isShareImage);

    public void ShareClick(bool isShareImage) => Engine.Routines.Start(this, TakeSSAndShare(isShareImage));

    public IEnumerator TakeSSAndShare(bool isShareImage)
    {
        yield return Routines.EndOfFrame;
        if (!isShareImage) yield break;
        string? folder = CacheFolder();
        if (folder != null) Engine.Platform.CaptureScreen(Path.Combine(folder, FileName));
    }

    /// <summary>The cache folder, or null (said once a run) when it cannot be made: a read-only data folder, a file in its place.</summary>
    private string? CacheFolder()
    {
        try
        {
            return Engine.Folder.TempCache;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!cacheFailureLogged) Log.Error($"Cannot make the cache folder for the shared picture: {e.Message}; nothing is shared");
            cacheFailureLogged = true;
            return null;
        }
    }
}
