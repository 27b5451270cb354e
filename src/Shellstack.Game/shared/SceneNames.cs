namespace Shellstack.Game.Shared;

public static class SceneNames
{
    public const string GAME = "Game";
    public const string TEST = "Test";
    /// <summary>Start scene of the analytics and remote-configuration service; never loaded by the game.</summary>
    public const string SERVICE_START = "ServiceStart";
    /// <summary>The scene the program opens first: the loading bar.</summary>
    public const string INTRO = "Intro";
}
