using System.Globalization;
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Finish;

/// <summary>
/// One numbered platform of the finish area: a grey road (material slot 0) with a coloured top
/// (slot 1, drawn by the second renderer) and a label with its coin multiplier.
/// </summary>
public sealed class FinishPlatformEntity : Component
{
    public const float Thickness = 1f;
    /// <summary>Grey rim left around the coloured top.</summary>
    public const float Rim = 0.6f;

    private MeshRenderer? _roadMeshRenderer;
    private MeshRenderer? _colorMeshRenderer;
    private TextLabel? _multiplierText;

    public string MultiplierText => Label?.Text ?? "";

    protected override void OnCreated() => FindParts();

    private MeshRenderer? Road
    {
        get { FindParts(); return _roadMeshRenderer; }
    }

    private TextLabel? Label
    {
        get { FindParts(); return _multiplierText; }
    }

    private void FindParts()
    {
        if (_roadMeshRenderer != null) return;
        // The road model comes first among the platform's parts; its second renderer is slot 1.
        var renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Count == 0) return;
        _roadMeshRenderer = renderers[0];
        _colorMeshRenderer = renderers.Count > 1 ? renderers[1] : null;
        _multiplierText = GetComponentInChildren<TextLabel>(includeInactive: true);
    }

    /// <summary>The road model's depth along z in world units.</summary>
    public float GetPlatformLength() => Road is { } road ? RendererBounds.Depth(road) : 0f;

    /// <summary>The material in a slot of the road model: 0 grey, 1 colour.</summary>
    public Material? GetRoadMaterial(int slot)
    {
        FindParts();
        return slot switch
        {
            0 => _roadMeshRenderer?.SharedMaterial,
            1 => _colorMeshRenderer?.SharedMaterial,
            _ => null,
        };
    }

    public void SetFinishPlatform(Material[] roadMaterial, float multiplierNumber)
    {
        FindParts();
        if (_roadMeshRenderer != null && roadMaterial.Length > 0) _roadMeshRenderer.SharedMaterial = roadMaterial[0];
        if (_colorMeshRenderer != null && roadMaterial.Length > 1) _colorMeshRenderer.SharedMaterial = roadMaterial[1];
        if (_multiplierText != null) _multiplierText.Text = FormatMultiplier(multiplierNumber);
    }

    /// <summary>"x" and the multiplier with one decimal and a point: x1.0, x1.1, ...</summary>
    public static string FormatMultiplier(float multiplierNumber) =>
        // The invariant culture writes "0.0" exactly as en-US does, and exists without culture data.
        "x" + multiplierNumber.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A platform <see cref="GameData.PlatformWidth"/> wide, <paramref name="length"/> deep, centred on its position, top at y 0.</summary>
    public static FinishPlatformEntity Create(Transform? parent, float length)
    {
        var go = new GameObject("FinishPlatform", parent) { Layer = LayerNames.FINISH_INT };

        var road = new GameObject("Road", go.Transform) { Layer = LayerNames.FINISH_INT, IsStatic = true };
        // A hair above the road's level, so a road that runs on under the first platform never flickers through.
        road.Transform.LocalPosition = new Vector3(0f, -Thickness / 2f + 0.01f, 0f);
        road.Transform.LocalScale = new Vector3(GameData.PlatformWidth, Thickness, length);
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = Primitives.Shared("cube");
        roadRenderer.SharedMaterial = FinishMaterials.GrayLight;

        var top = new GameObject("ColorTop", go.Transform) { Layer = LayerNames.FINISH_INT, IsStatic = true };
        top.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        top.Transform.LocalScale = new Vector3(GameData.PlatformWidth - 2f * Rim, 0.04f, MathF.Max(0.1f, length - 2f * Rim));
        var topRenderer = top.AddComponent<MeshRenderer>();
        topRenderer.Mesh = Primitives.Shared("cube");
        topRenderer.SharedMaterial = FinishMaterials.PlatformRed;
        topRenderer.CastShadows = false;

        var labelObject = new GameObject("MultiplierText", go.Transform) { Layer = LayerNames.FINISH_INT };
        labelObject.Transform.LocalPosition = new Vector3(0f, 1.1f, -length * 0.1f);
        var label = labelObject.AddComponent<TextLabel>();
        label.IsWorld = true;
        label.WorldHeight = 1.8f;
        label.Color = Color.White;
        label.OutlineWidth = 0.25f;
        label.OutlineColor = Color.FromHex("#1B2540");
        label.Text = FormatMultiplier(FinishAreaGenerator.FirstMultiplier);

        return go.AddComponent<FinishPlatformEntity>();
    }
}
