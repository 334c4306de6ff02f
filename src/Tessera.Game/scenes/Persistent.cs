using Tessera.Engine.Audio;
using Tessera.Engine.Scene;
using Tessera.Game.Online;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Scenes;

/// <summary>The objects that live for the whole run; each scene adds them and the later copies remove themselves. The advertising controller is made once, before the first scene.</summary>
public static class Persistent
{
    public static void Add(World world)
    {
        var sounds = new Node("PoolsSound");
        sounds.Add(new PoolsSound
        {
            playerTemplate = new Template("Sound", () =>
            {
                var n = new Node("Sound");
                AudioSource src = n.Add(new AudioSource());
                n.Add(new Sound { audioSource = src });
                return n;
            }),
        });
        world.Spawn(sounds);

        var music = new Node("MusicManager");
        AudioSource bg = music.Add(new AudioSource { Clip = world.Engine.Clips.Load("Music/" + SoundBank.MusicBackground), Loop = true });
        AudioSource save = music.Add(new AudioSource { Clip = world.Engine.Clips.Load("Music/" + SoundBank.MusicSecondChance), Loop = true });
        music.Add(new MusicManager { audioSourceBG = bg, audioSourceSave = save });
        world.Spawn(music);

        var scores = new Node("DataServer");
        scores.Add(new DataServer());
        world.Spawn(scores);

        var share = new Node("Share");
        share.Add(new Share());
        world.Spawn(share);
    }
}
