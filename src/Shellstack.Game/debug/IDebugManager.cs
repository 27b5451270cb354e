/*
 * Shares the debug options and lets callers resync their level field.
 */
namespace Shellstack.Game.Debug;

public interface IDebugManager
{
    DebugOptions DebugOptions { get; }
    void UpdateValues();
}
