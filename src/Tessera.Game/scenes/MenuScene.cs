using Tessera.Engine.Scene;

namespace Tessera.Game.Scenes;

/// <summary>Builds the scene's objects.</summary>
public static class MenuScene
{
    public static void Build(World world)
    {
        var camera = new Node("Main Camera");
        camera.Add(new CameraView { Size = 6.4f, Background = Rgba.FromBytes(24, 22, 52) });
        world.Spawn(camera);
    }
}
