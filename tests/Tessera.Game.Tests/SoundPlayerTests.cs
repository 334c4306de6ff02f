using System.Globalization;
using Tessera.Engine.Audio;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Tests;

public sealed class SoundPlayerTests
{
    private const string oneFrame = "wait 0.017";

    // A one-shot player goes back to its pool, switched off, in the frame after its clip stops, however it stops, and
    // the next sound of its kind takes it again; a looping one stays out.
    [Theory]
    [InlineData("runs out")]
    [InlineData("is stopped")]
    [InlineData("loops")]
    public void APlayerGoesBackToItsPoolTheFrameAfterItsSoundStops(string how)
    {
        using TestHost host = new();
        host.Run("wait 1.6");
        PoolsSound pool = PoolsSound.instance!;
        AudioClip clip = pool.audioClips["erase"];
        Sound player = pool.GetObjectForType("erase", false, true);
        player.PlaySound(clip, 1, how == "loops");
        host.Run(oneFrame);

        if (how == "is stopped") player.audioSource.Stop();
        for (int k = 0; k < 600 && player.audioSource.Playing; k++) host.Run(oneFrame);
        if (how == "loops")
        {
            host.Run("wait " + (2 * clip.Length).ToString(CultureInfo.InvariantCulture));
            Assert.True(player.audioSource.Playing);
            Assert.True(player.Node.ActiveSelf);
            return;
        }
        Assert.True(player.Node.ActiveSelf);
        host.Run(oneFrame);
        Assert.False(player.Node.ActiveSelf);
        Assert.Same(player, pool.GetObjectForType("erase", false, true));
    }
}
