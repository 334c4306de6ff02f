using System.Collections;
using Tessera.Engine.Time;

namespace Tessera.Game.UI;

/// <summary>Captures the finished frame to "shared img.png" in the cache folder. One for the whole run.</summary>
public sealed class Share : SceneSingleton<Share>
{
    public const string FileName = "shared img.png";


    protected override bool KeptAcrossScenes => true;

    /// <summary>Starts a capture routine on the one instance.</summary>
    public static void Start(bool isShareImage) => instance?.ShareClick(isShareImage);

    public void ShareClick(bool isShareImage) => Engine.Routines.Start(this, TakeSSAndShare(isShareImage));

    public IEnumerator TakeSSAndShare(bool isShareImage)
    {
        yield return Routines.EndOfFrame;
        if (!isShareImage) yield break;
        Engine.Platform.CaptureScreen(Path.Combine(Engine.Folder.TempCache, FileName));
    }
}
