/*
 * Carries no data: the signal's type is the whole message.
 */
namespace Shellstack.Game.Shared;

public sealed class NextLevelSignal
{
}
