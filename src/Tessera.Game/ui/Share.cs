using System.Collections;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Time;
using Tessera.Game.Core;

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
        if (!isShareImage)
        {
            // Without a picture a desktop player still gets something to paste.
            Engine.Platform.SetClipboardText(ShareText());
            Toast.Show("Copied");
            yield break;
        }
        string? folder = CacheFolder();
        if (folder == null) yield break;
        string path = Path.Combine(folder, FileName);
        Engine.Platform.CaptureScreen(path, written =>
        {
            string? kept = written ? Engine.Platform.KeepPicture(path) : null;
            if (kept != null) Toast.Show("Saved to " + Shown(Path.GetDirectoryName(kept) ?? kept));
        });
    }

    /// <summary>One line with the score and the mode: this game's in the game scene, the best of any mode in the menu.</summary>
    public string ShareText()
    {
        Manager? manager = Manager.instance;
        if (manager != null && !manager.Node.IsDestroyed && manager.Node.World == Node.World)
            return $"I scored {manager.score} in Tessera ({ModeName(Data.idTypeGame)})";
        int bestMode = Data.TYPE_CLASSIC;
        int best = 0;
        foreach (int mode in new[] { Data.TYPE_CLASSIC, Data.TYPE_TIME, Data.TYPE_1010, Data.TYPE_BOMB })
        {
            int score = Engine.Prefs.GetInt(Data.KeysOf(mode).BestScore);
            if (score <= best) continue;
            best = score;
            bestMode = mode;
        }
        return $"My best in Tessera: {best} ({ModeName(bestMode)})";
    }

    public static string ModeName(int mode) => mode switch
    {
        Data.TYPE_TIME => "Time",
        Data.TYPE_1010 => "10 x 10",
        Data.TYPE_BOMB => "Bomb",
        _ => "Classic",
    };

    // The home folder as "~", as a desktop player reads paths.
    private static string Shown(string path)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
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
