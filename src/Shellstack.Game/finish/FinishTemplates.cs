/*
 * Registers the finish area as a named level template and builds the object tree behind it. The
 * registered callback reads the platform length from the layout fields, refuses one that is too
 * short and calls CreateFinishArea, which code can also call directly. That method creates the
 * root, the finish line and the generator within one deferred creation block and fills in the
 * generator's fields before the block closes. Platforms, wall rows and the flag are handed over as
 * templates and not built here.
 */
using Shellstack.Engine;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Finish;

/// <summary>
/// The finish area as a level layout template: the finish line at the entry's position and the
/// generator that lays the platforms on from there along +z.
/// </summary>
public static class FinishTemplates
{
    public const string FinishAreaTemplateName = "FinishArea";
    public const string PlatformLengthField = "PlatformLength";
    public const float DefaultPlatformLength = 10f;
    public const float MinPlatformLength = 3f;

    public static void Register() =>
        LevelTemplates.Register(FinishAreaTemplateName, (parent, fields) =>
        {
            float length = fields.GetFloat(PlatformLengthField, DefaultPlatformLength);
            // Exactly 3 passes and 2.9 raises a fault that names the field; the check sits here
            // only, so direct callers of CreateFinishArea are not held to it.
            if (length < MinPlatformLength) throw fields.Fault(PlatformLengthField, $"must be at least {MinPlatformLength}");
            return CreateFinishArea(parent, length).GameObject;
        });

    /// <summary>
    /// Builds a finish area under <paramref name="parent"/>. Without <paramref name="rows"/> it
    /// uses the running game's authored rows (content/finish/EndGameObstacleSo.json).
    /// </summary>
    public static FinishAreaGenerator CreateFinishArea(Transform? parent, float platformLength = DefaultPlatformLength, EndGameObstacleSo? rows = null)
    {
        var runtime = Runtime.Current;
        // The generator is added before its fields are assigned, so the deferral spans both; the
        // finally closes it even if loading the rows throws.
        runtime.BeginDeferCreate();
        try
        {
            var root = new GameObject("FinishArea", parent) { Layer = LayerNames.FINISH_INT };
            var line = FinishLineEntity.Create(root.Transform);
            var generator = root.AddComponent<FinishAreaGenerator>();
            // Made per area because the lambda captures this area's platformLength; the row and
            // flag templates depend on no such value and are shared.
            generator.referenceFinishPlatformEntity = new ObjectTemplate("FinishPlatform", p => FinishPlatformEntity.Create(p, platformLength).GameObject);
            generator.finishLineMeshRenderer = line.meshRenderer;
            generator.endGameObstacleColorDataList = FinishMaterials.CreateWallColors();
            generator.finishPlatformMaterials = FinishMaterials.CreatePlatformMaterials();
            generator.grayMaterials = FinishMaterials.CreateGrayMaterials();
            generator.endGameObstacleSo = rows ?? EndGameObstacleSo.Load(runtime.Resources);
            generator.finishPlatformWallObstacleController = RowTemplate;
            generator.flagEntity = FlagTemplate;
            return generator;
        }
        finally
        {
            runtime.EndDeferCreate();
        }
    }

    private static readonly ObjectTemplate RowTemplate = new("FinishWallRow", p => FinishPlatformWallObstacleController.Create(p).GameObject);
    private static readonly ObjectTemplate FlagTemplate = new("Flag", p => FlagEntity.Create(p).GameObject);
}
