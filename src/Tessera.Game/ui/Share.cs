using System.Collections;
using Tessera.Engine.Scene;
using Tessera.Engine.Time;

namespace Tessera.Game.UI;

/// <summary>Captures the finished frame to "shared img.png" in the cache folder. One for the whole run.</summary>
public sealed class Share : NodeScript
{
    public const string FileName = "shared img.png";

    public static Share? instance;

    protected override void Created()
    {
        Node.KeepAcrossScenes = true;
        if (!OneInstance.Claim(ref instance, this, now: true)) return;
    }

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
