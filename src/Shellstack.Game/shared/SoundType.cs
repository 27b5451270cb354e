/*
 * Numbers the sound effects that callers pass to SoundController.PlaySound.
 */
namespace Shellstack.Game.Shared;

public enum SoundType
{
    Collect = 0,
    Consume = 1,
    Break = 2,
    Jump = 3,
    HammerHit = 4,
    Coin = 5,
    ShapeChange = 6,
}
