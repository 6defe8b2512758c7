namespace Sinkhole.Game;

public static class SceneNames
{
    public const string Game = "Game";
    public const string Startup = "Startup";
    public const string Editor = "Editor";
    /// <summary>Fetches a community stage for <c>--play-community</c>, then plays it.</summary>
    public const string CommunityFetch = "CommunityFetch";
}
