/*
 * Builds enemies for level layouts. Register ties the template name to a factory that reads an
 * enemy's numbers from layout fields and runs Create inside Deferred. Create assembles a trigger
 * root with a stack, a label and a trail beneath it, then adds an EnemyEntity wired to them. It
 * makes no shells itself: the entity receives EnemyShellTemplate and a count instead. Register has
 * to run before a level using the template is laid out.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;

namespace Shellstack.Game.Stack;

/// <summary>The enemy as a level layout template: a runner's stack of its own on the road, with its label and trail.</summary>
public static class EnemyTemplates
{
    public const string EnemyTemplate = "Enemy";
    /// <summary>The most shells a level may give an enemy.</summary>
    public const int MaxStackCount = 60;

    /// <summary>The look of an enemy the player can beat, and of one that would beat the player;
    /// the stack takes them on, mid-run, from the shells it wins.</summary>
    public static readonly Material WinLook = new Material("EnemyBeatable", Color.FromHex("#2A9D8F")).WithCopyNameReady();
    /// <summary>
    /// Both looks are single instances handed to each enemy's ColorHandler, so changing one in
    /// place affects all enemies that use it.
    /// </summary>
    public static readonly Material LoseLook = new Material("EnemyStronger", Color.FromHex("#E63946")).WithCopyNameReady();

    private static readonly Material InformationPlate = new("EnemyInformationPlate", new Color(0.11f, 0.13f, 0.2f, 0.85f), SurfaceKind.Transparent);

    /// <summary>
    /// The lambda builds one closed cube piece under the given parent.
    /// </summary>
    public static readonly ObjectTemplate EnemyShellTemplate = new("EnemyCollectible", parent =>
    {
        var go = new GameObject("EnemyCollectible", parent);
        // Only z is scaled, so the outline keeps its 1 x 1 size and just the band's depth changes.
        go.Transform.LocalScale = new Vector3(1f, 1f, StackFactory.ShellDepthScale);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = ShellMeshFactory.Get(ShellShapes.Cube).MeshWithBlend;
        renderer.SharedMaterial = GameMaterials.White;
        // Weight 0 of blend shape 0 is the closed pose; 100 would be fully open.
        renderer.SetBlendShapeWeight(0, 0f);
        var shell = go.AddComponent<EnemyCollectible>();
        shell.meshRenderer = renderer;
        // The renderer also holds the mesh, so both fields point to it.
        shell.meshFilter = renderer;
        // Must name the same shape as the mesh assigned above.
        shell.CurrentShellShape = ShellShapes.Cube;
        return go;
    });

    public static void Register()
    {
        // The second argument of each getter is the fallback for an absent field: a layout giving
        // only StackCount 12 and Damage 5 gets speed 4, distance 20 and minimum distance 30. The
        // rules hold the allowed ranges; Create does not check them again.
        LevelTemplates.Register(EnemyTemplate, (p, f) => Deferred(() => Create(p, f.GetInt("StackCount", 10), f.GetInt("Damage", 3),
                f.GetFloat("Speed", 4f), f.GetFloat("Distance", 20f), f.GetFloat("MinDistanceForMovement", 30f)).GameObject),
            LayoutFieldRule.Int("StackCount", 1, MaxStackCount, required: true), LayoutFieldRule.Int("Damage", 1, 60, required: true),
            LayoutFieldRule.Float("Speed", 0, 30), LayoutFieldRule.Float("Distance", 0, 200), LayoutFieldRule.Float("MinDistanceForMovement", 1, 200));
    }

    /// <summary>
    /// Create adds components first and fills in their fields afterwards, so the whole build is
    /// bracketed as one deferred creation. The finally block ends the deferral even when the build
    /// throws.
    /// </summary>
    private static GameObject Deferred(Func<GameObject> build)
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try { return build(); }
        finally { rt.EndDeferCreate(); }
    }

    public static EnemyEntity Create(Transform? parent, int stackCount, int damage, float speed, float distance, float minDistanceForMovement)
    {
        var root = new GameObject("Enemy", parent) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };
        var box = root.AddComponent<Collider>();
        box.IsTrigger = true;

        var stackObject = new GameObject("EnemyStack", root.Transform);
        var generator = stackObject.AddComponent<StackGenerator>();
        var palette = GameMaterials.CreateGameMaterialList();
        // A copy, so that adding white leaves the palette given to the ColorHandler below without
        // it.
        generator.allMaterials = new List<Material>(palette) { GameMaterials.White };
        generator.colorMod = 3;
        generator.hatchTemplate = StackFactory.HatchTemplate;

        var label = ShellCountLabelFactory.Create(root.Transform, player: false, highForNotAbove: 0.6f);
        var info = new GameObject("InformationText", label.Transform);
        var infoLabel = info.AddComponent<TextLabel>();
        infoLabel.IsWorld = true;
        infoLabel.FontSize = 30f;
        infoLabel.WorldHeight = 0.55f;
        infoLabel.Color = Color.White;
        infoLabel.OutlineColor = new Color(0.08f, 0.09f, 0.16f);
        infoLabel.OutlineWidth = 2f;
        var infoPlate = new GameObject("InformationTextBg", info.Transform);
        // Shifted along z so the plate does not lie in the text's own plane.
        infoPlate.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        infoPlate.Transform.LocalScale = new Vector3(2.6f, 0.75f, 0.04f);
        var infoPlateRenderer = infoPlate.AddComponent<MeshRenderer>();
        infoPlateRenderer.Mesh = Primitives.Shared("cube");
        infoPlateRenderer.SharedMaterial = InformationPlate;
        infoPlateRenderer.CastShadows = false;
        // Hides the plate too, as it is a child of this object.
        info.SetActive(false);
        label.informationText = info.Transform;

        var trailObject = new GameObject("Trail", root.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.4f);
        var trail = trailObject.AddComponent<TrailRibbon>();
        trail.EndWidth = 0.1f;

        var colors = root.AddComponent<ColorHandler>();
        colors.winMaterial = WinLook;
        colors.loseMaterial = LoseLook;
        colors.allMaterials = palette;

        // Added last, once everything it refers to exists.
        var enemy = root.AddComponent<EnemyEntity>();
        enemy.colorHandler = colors;
        enemy.boxCollider = box;
        enemy.enemyCollectible = EnemyShellTemplate;
        enemy.stackGenerator = generator;
        enemy.shellCountTextHandler = label;
        enemy.trailRenderer = trail;
        enemy.damage = damage;
        enemy.stackCount = stackCount;
        enemy.speed = speed;
        enemy.distance = distance;
        enemy.minDistanceForMovement = minDistanceForMovement;
        enemy.informationText = infoLabel;
        enemy.informationTextBg = infoPlateRenderer;
        // Stays null when the label has no level background; inactive children are searched as
        // well.
        enemy.levelTextBg = label.levelTextBg?.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return enemy;
    }
}
