using System.Numerics;
using Tessera.Engine.Audio;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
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

        // Above every other canvas; it takes no touches, so what it covers stays pressable.
        Node toastCanvas = Widgets.Canvas(world, "ToastCanvas", 200);
        toastCanvas.KeepAcrossScenes = true;
        Node pill = Widgets.Rect(toastCanvas, "Toast", Widgets.Bottom, new Vector2(0, 250), new Vector2(620, 84));
        pill.Add(new UiImage { Sprite = Sprites.Button("purple"), Slice = 40, Color = Rgba.FromBytes(44, 36, 92), BlocksTouches = false });
        UiText text = Widgets.Text(pill, "Text", Widgets.Center, new Vector2(0, 3), new Vector2(590, 70), "", 34, Rgba.White, Rgba.FromBytes(30, 20, 60, 200));
        pill.SetActive(false);
        toastCanvas.Add(new Toast { pill = pill, txt = text });
    }
}
