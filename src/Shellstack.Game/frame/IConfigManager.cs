/*
 * Declares an interface with no members, so implementing it demands nothing.
 */
namespace Shellstack.Game.Frame;

public interface IConfigManager
{
}
