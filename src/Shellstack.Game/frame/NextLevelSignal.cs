/*
 * Carries no data: the signal's type is the whole message.
 */
namespace Shellstack.Game.Frame;

public sealed class NextLevelSignal
{
}
