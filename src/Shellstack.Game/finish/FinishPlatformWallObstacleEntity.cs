using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Finish;

/// <summary>
/// One wall of a finish row. Its model spans local x 0 to 4 from its position, so scaled by
/// 3 / count it fills one of the row's equal slots. The player running into it breaks it: the
/// wall bursts, pays its coins, costs its power in shells and records its platform.
/// </summary>
public sealed class FinishPlatformWallObstacleEntity : Component
{
    public const float ObstacleWidth = 3f;
    /// <summary>Width of the unscaled model (so that <see cref="ObstacleWidth"/> / count slots fill the 12-wide platform).</summary>
    public const float ModelWidth = 4f;
    public const float ModelHeight = 1.6f;
    public const float ModelDepth = 1f;

    public GameObject model = null!;
    public WallExplosionParticleEntity wallExplosion = null!;
    /// <summary>Material slot 0, the wall's body.</summary>
    public MeshRenderer meshRenderer = null!;
    /// <summary>Material slot 1, the wall's cap.</summary>
    public MeshRenderer? secondMeshRenderer;
    public Collider boxCollider = null!;
    private FinishPlatformWallObstacleController? _finishPlatformWallObstacleController;
    private int _coinAmount;
    private int _power;

    public int CoinAmount => _coinAmount;
    public int Power => _power;
    public bool IsExploded => !model.ActiveSelf;
    public FinishPlatformWallObstacleController? Controller => _finishPlatformWallObstacleController;

    public void SetFinishPlatformWallObstacleController(FinishPlatformWallObstacleController controller) =>
        _finishPlatformWallObstacleController = controller;

    public void SetColor(Material colorFirstMaterial, Material colorSecondMaterial)
    {
        meshRenderer.SharedMaterial = colorFirstMaterial;
        if (secondMeshRenderer != null) secondMeshRenderer.SharedMaterial = colorSecondMaterial;
    }

    public void SetSize(float size) => Transform.LocalScale = new Vector3(size, size, 1f);

    public void SetPosition(float positionX) => Transform.LocalPosition = new Vector3(positionX, 0f, 0f);

    public void SetCoinAmount(int coinAmount) => _coinAmount = coinAmount;

    public void SetPower(int power) => _power = power;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != TagNames.PLAYER || !boxCollider.Enabled) return;
        Explode();
        _finishPlatformWallObstacleController?.OnPlayerTriggerFinishWallObstacle(_coinAmount, _power);
    }

    private void Explode()
    {
        model.SetActive(false);
        wallExplosion.SetMaterial(meshRenderer.SharedMaterial);
        wallExplosion.Play();
        // Off for good: each wall pays and costs once.
        boxCollider.Enabled = false;
    }

    public static FinishPlatformWallObstacleEntity Create(Transform? parent)
    {
        var go = new GameObject("FinishWall", parent) { Layer = LayerNames.FINISH_INT };
        // The wall stands with its back on the row's line (the platform's far edge).
        float centreZ = -ModelDepth / 2f;

        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        // A little below the ground too, so a low stack cannot slip under.
        box.Size = new Vector3(ModelWidth, ModelHeight + 0.5f, ModelDepth);
        box.Center = new Vector3(ModelWidth / 2f, (ModelHeight - 0.5f) / 2f, centreZ);

        var modelObject = new GameObject("Model", go.Transform);
        const float bodyShare = 0.72f;
        // A hair narrower than its slot, so neighbouring walls read as separate blocks.
        const float drawnWidth = ModelWidth - 0.12f;

        var body = new GameObject("Body", modelObject.Transform);
        body.Transform.LocalPosition = new Vector3(ModelWidth / 2f, ModelHeight * bodyShare / 2f, centreZ);
        body.Transform.LocalScale = new Vector3(drawnWidth, ModelHeight * bodyShare, ModelDepth);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = Primitives.Shared("cube");
        bodyRenderer.SharedMaterial = FinishMaterials.GrayDark;

        var cap = new GameObject("Cap", modelObject.Transform);
        cap.Transform.LocalPosition = new Vector3(ModelWidth / 2f, ModelHeight * (1f + bodyShare) / 2f, centreZ);
        cap.Transform.LocalScale = new Vector3(drawnWidth, ModelHeight * (1f - bodyShare), ModelDepth);
        var capRenderer = cap.AddComponent<MeshRenderer>();
        capRenderer.Mesh = Primitives.Shared("cube");
        capRenderer.SharedMaterial = FinishMaterials.GrayLight;

        var explosion = WallExplosionParticleEntity.Create(go.Transform, new Vector3(ModelWidth / 2f, ModelHeight / 2f, centreZ));

        var wall = go.AddComponent<FinishPlatformWallObstacleEntity>();
        wall.model = modelObject;
        wall.wallExplosion = explosion;
        wall.meshRenderer = bodyRenderer;
        wall.secondMeshRenderer = capRenderer;
        wall.boxCollider = box;
        return wall;
    }
}
