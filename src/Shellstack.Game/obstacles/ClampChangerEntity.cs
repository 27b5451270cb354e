using Shellstack.Engine;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Obstacles;

/// <summary>Narrows or restores the player's steering range through the router.</summary>
public sealed class ClampChangerEntity : Component
{
    private GameAreaController? _gameAreaController;

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<GameAreaController>();

    public void ChangeClamp(float minX, float maxX) => _gameAreaController?.ChangeClamp(minX, maxX);
}
