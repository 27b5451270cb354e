using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Flow;

/// <summary>
/// The one object level entities talk to: it creates the level object and forwards every
/// contact to the game manager.
/// </summary>
public sealed class GameAreaController : Component
{
    public GameManager gameManager = null!;
    [Inject(Id = "gameMaterials")] private List<Material> _materialList = null!;
    private int _levelIndex;

    public GameObject? LevelObject { get; private set; }

    public int GetLevelIndex() => _levelIndex;

    public void SetGameArea(Level level, int levelIndex)
    {
        LevelObject = level.LevelTemplate.Instantiate(null);
        LevelObject.Transform.Position = System.Numerics.Vector3.Zero;
        LevelObject.Transform.Rotation = System.Numerics.Quaternion.Identity;
        gameManager.LevelLoaderSystem.PrepareLevelForLensFromRemote(LevelObject);
        _levelIndex = levelIndex;
    }

    public Material GetRandomColor() => _materialList[Chance.Range(0, _materialList.Count)];
}
