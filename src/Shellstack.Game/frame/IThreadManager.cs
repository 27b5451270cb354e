/*
 * Accepts an action to run and returns nothing, so callers get no result back.
 */
namespace Shellstack.Game.Frame;

public interface IThreadManager
{
    void Enqueue(Action action);
}
