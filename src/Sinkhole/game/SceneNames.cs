/*
 * Scene names as compile-time constants; SceneTransmission passes Game to SceneManager.LoadScene.
 */
namespace Sinkhole.Game;

public static class SceneNames
{
    public const string Game = "Game";
    public const string Startup = "Startup";
    public const string Editor = "Editor";
}
