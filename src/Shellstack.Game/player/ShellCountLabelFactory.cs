using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Player;

/// <summary>Builds a stack's count label: the handler on a holder, the world text under it and the plate under the text.</summary>
public static class ShellCountLabelFactory
{
    private static readonly Material PlateMaterial = new("LevelTextPlate", new Color(0.11f, 0.13f, 0.2f, 0.85f), SurfaceKind.Transparent);

    /// <param name="parent">The stack's parent transform; the label's own resting place.</param>
    /// <param name="player">True for the player's label, false for an enemy's.</param>
    /// <param name="highForNotAbove">Height of the number over the innermost shell's centre in the inside layout.</param>
    public static ShellCountTextHandler Create(Transform parent, bool player, float highForNotAbove = 0f)
    {
        var holder = new GameObject("ShellCountText", parent);
        var handler = holder.AddComponent<ShellCountTextHandler>();
        handler.player = player;
        handler.highForNotAbove = highForNotAbove;

        var labelObject = new GameObject("StackCountText", holder.Transform);
        var label = labelObject.AddComponent<TextLabel>();
        label.IsWorld = true;
        label.Color = Color.White;
        label.OutlineColor = new Color(0.08f, 0.09f, 0.16f);
        label.OutlineWidth = 0.3f * handler.outlineFontUnitsPerThickness;
        label.FontSize = 35f;
        label.WorldHeight = 35f * handler.worldHeightPerFontSize;
        label.Text = "1";
        handler.stackCountText = label;

        // Sits just behind the text. Its x scale is the plate's width in steps of about one digit
        // (0.3) on top of the prefix (1); the quad under it gives those steps their size.
        var plate = new GameObject("LevelTextBg", labelObject.Transform);
        plate.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var quad = new GameObject("Plate", plate.Transform);
        quad.Transform.LocalScale = new Vector3(1.2f, 0.8f, 0.04f);
        var plateRenderer = quad.AddComponent<MeshRenderer>();
        plateRenderer.Mesh = Primitives.Shared("cube");
        plateRenderer.SharedMaterial = PlateMaterial;
        plateRenderer.CastShadows = false;
        plate.SetActive(false);
        handler.levelTextBg = plate.Transform;
        return handler;
    }
}
