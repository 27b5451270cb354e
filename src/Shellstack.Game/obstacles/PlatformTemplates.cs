using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The level pieces that carry the character or its surroundings: turntables, jump pads, escape
/// ramps, downhill slopes, lifts and water slides, as level layout templates with their fields.
/// </summary>
public static class PlatformTemplates
{
    public const string TurntableTemplate = "Turntable";

    public const float TurntableBlockWidth = 1.2f;
    public const float TurntableBlockHeight = 1.6f;

    public static readonly Material Disc = new("TurntableDisc", Color.FromHex("#8ECAE6")) { Pattern = SurfacePattern.Curb };

    private static readonly ObjectTemplate TurntablePiece = new("TurntablePiece", p => GroundCollectible.Create(p, Vector3.Zero, ShellShapes.Cube, false).GameObject);
    private static readonly ObjectTemplate TurntableBlock = new("TurntableBlock", p => ObstacleTemplates.CreateWall(p, TurntableBlockWidth, TurntableBlockHeight).GameObject);

    public static void Register()
    {
        LevelTemplates.Register(TurntableTemplate, (p, f) => Deferred(() => CreateTurntable(p,
                Enum.Parse<InteractiveType>(f.GetString("Items", nameof(InteractiveType.Collectible))),
                f.GetInt("Count", 6), f.GetFloat("Diameter", 8f), f.GetFloat("RotationSpeed", 2f)).GameObject),
            LayoutFieldRule.Choice("Items", false, nameof(InteractiveType.Collectible), nameof(InteractiveType.Obstacle)),
            LayoutFieldRule.Int("Count", 1, 16), LayoutFieldRule.Float("Diameter", 3, ObstacleTemplates.RoadWidth - 1.5),
            LayoutFieldRule.Float("RotationSpeed", 0, 360));
    }

    private static GameObject Deferred(Func<GameObject> build)
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try { return build(); }
        finally { rt.EndDeferCreate(); }
    }

    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    private static Collider Trigger(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
        return box;
    }

    // ---- turntable ---------------------------------------------------------------------------

    /// <summary>A disc of <paramref name="diameter"/> centred on the entry, its ring of items laid out by the placer.</summary>
    public static CirclePlatformEntity CreateTurntable(Transform? parent, InteractiveType items, int count, float diameter, float rotationSpeed)
    {
        var go = new GameObject("CirclePlatform", parent);
        var visual = new GameObject("CircleVisual", go.Transform);
        Part("Disc", visual.Transform, Primitives.Shared("cylinder"), Disc, new Vector3(0f, 0.03f, 0f), new Vector3(diameter, 0.06f, diameter));
        var ring = new GameObject("GeneratedItems", go.Transform);
        // Counts the crossing; the items keep their own volumes.
        Trigger(go, new Vector3(0f, 1f, 0f), new Vector3(diameter, 2f, diameter));

        var placer = visual.AddComponent<ItemPlacer>();
        placer.selectedType = items;
        placer.collectibleTemplate = TurntablePiece;
        placer.obstacleTemplate = TurntableBlock;
        placer.generatedItemsParent = ring.Transform;
        placer.GenerateWhileBuilding(count);

        var platform = go.AddComponent<CirclePlatformEntity>();
        platform.generatedItemTransformParent = ring.Transform;
        platform.circleVisualTransform = visual.Transform;
        platform.rotationSpeed = rotationSpeed;
        return platform;
    }
}
