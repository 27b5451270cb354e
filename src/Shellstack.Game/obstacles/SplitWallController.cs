using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>Lanes split by walls: the first lane the player enters is its lane for the rest of the level.</summary>
public sealed class SplitWallController : Component
{
    public List<SplitWallEntity> splitWallEntities = new();
    public string contactKind = ObstacleTemplates.SplitWallsTemplate;
    private ILevelEventRouter? _gameAreaController;

    public SplitWallEntity? ChosenLane { get; private set; }

    protected override void OnCreated() => _gameAreaController = FindObjectOfType<ILevelEventRouter>();

    public void OnTriggerSplitWall(SplitWallEntity splitWallEntity) => DisableOtherSplitWalls(splitWallEntity);

    public void DisableOtherSplitWalls(SplitWallEntity chosen)
    {
        ChosenLane = chosen;
        _gameAreaController?.CountContact(contactKind);
        for (int i = 0; i < splitWallEntities.Count; i++)
            if (!ReferenceEquals(splitWallEntities[i], chosen)) splitWallEntities[i].Disable();
    }
}
