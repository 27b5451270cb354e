/*
 * Takes log entries as text or as an exception; LogManager implements both with empty bodies.
 */
namespace Shellstack.Game.Frame;

public interface ILogManager
{
    void Log(string message);
    void Log(Exception exception);
}
