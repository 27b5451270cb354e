/*
 * Builds the finish line and reports to the finish scenario controller when the player enters its
 * trigger. Create puts a thin drawn slab and a much taller trigger box on one object, then adds
 * this component, whose OnTriggerEnter does the reporting. The controller is looked up when the
 * component is created and, if still missing, again at the crossing.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Finish;

/// <summary>The checkered line across the road; the player crossing it starts the finish phase.</summary>
public sealed class FinishLineEntity : Component
{
    public const float Depth = 2f;
    public const float VolumeHeight = 6f;

    /// <summary>
    /// One mesh shared by every line, so changing it in place would alter them all.
    /// </summary>
    private static readonly Mesh LineMesh = CreateLineMesh();

    public FinishScenarioController? finishScenarioController;
    public MeshRenderer meshRenderer = null!;

    protected override void OnCreated() =>
        finishScenarioController ??= FindObjectOfType<FinishScenarioController>(includeInactive: true);

    protected override void OnTriggerEnter(Collider other)
    {
        // No once-only guard: what a second crossing means is the game manager's call.
        if (other.Tag != TagNames.PLAYER) return;
        // Retried here for a controller that did not exist yet at creation; if there is still
        // none, the crossing does nothing.
        finishScenarioController ??= FindObjectOfType<FinishScenarioController>(includeInactive: true);
        finishScenarioController?.OnPlayerTriggerFinishLine();
    }

    private static Mesh CreateLineMesh()
    {
        var mesh = Primitives.Box(new Vector3(GameData.PlatformWidth, 0.06f, Depth));
        mesh.Name = "finishLine";
        return mesh;
    }

    public static FinishLineEntity Create(Transform? parent)
    {
        var go = new GameObject("FinishLine", parent) { Tag = TagNames.FINISH, Layer = LayerNames.FINISH_INT };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = LineMesh;
        renderer.SharedMaterial = GameMaterials.FinishLine;
        renderer.CastShadows = false;

        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        // Half a unit wider than the road on each side.
        box.Size = new Vector3(GameData.PlatformWidth + 1f, VolumeHeight, Depth);
        // Spans y from -0.5 to 5.5 (centre 2.5, height 6), so it also reaches below the road
        // surface.
        box.Center = new Vector3(0f, VolumeHeight / 2f - 0.5f, 0f);

        var line = go.AddComponent<FinishLineEntity>();
        line.meshRenderer = renderer;
        return line;
    }
}
