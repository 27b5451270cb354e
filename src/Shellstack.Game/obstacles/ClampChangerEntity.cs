using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>Narrows or restores the player's steering range through the router.</summary>
public sealed class ClampChangerEntity : Component
{
    private ILevelEventRouter? _gameAreaController;

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<ILevelEventRouter>();

    public void ChangeClamp(float minX, float maxX) => _gameAreaController?.ChangeClamp(minX, maxX);
}
