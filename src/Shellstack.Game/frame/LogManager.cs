namespace Shellstack.Game.Frame;

/// <summary>The game's logging sink: deliberately silent.</summary>
public sealed class LogManager : ILogManager
{
    public void Log(string message) { }
    public void Log(Exception exception) { }
}
