/*
 * Keeps the scene names as shared constants, so callers use one spelling.
 */
namespace Tessera.Game.Scenes;

public static class SceneNames
{
    public const string Menu = "Menu";
    public const string GamePlay = "GamePlay";
}
