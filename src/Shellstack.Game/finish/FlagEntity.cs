using System.Globalization;
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Finish;

/// <summary>The flag on the platform of the player's best finish so far, showing its distance.</summary>
public sealed class FlagEntity : Component
{
    /// <summary>Metres of finish area per platform, as the flag tells them.</summary>
    public const int MetresPerPlatform = 7;
    public const float PoleHeight = 3.2f;

    public TextLabel scoreText = null!;

    /// <summary>Platform 0 reads 7M, platform 4 reads 35M.</summary>
    public void SetScore(int platformId) =>
        scoreText.Text = (platformId * MetresPerPlatform + MetresPerPlatform).ToString(CultureInfo.InvariantCulture) + "M";

    /// <summary>Stands the flag on the platform's right edge.</summary>
    public void FitThePlatform() => Transform.LocalPosition = new Vector3(6f, 0f, 0f);

    public static FlagEntity Create(Transform? parent)
    {
        var go = new GameObject("Flag", parent) { Layer = LayerNames.FINISH_INT };

        var pole = new GameObject("Pole", go.Transform);
        pole.Transform.LocalPosition = new Vector3(0f, PoleHeight / 2f, 0f);
        pole.Transform.LocalScale = new Vector3(0.14f, PoleHeight, 0.14f);
        var poleRenderer = pole.AddComponent<MeshRenderer>();
        poleRenderer.Mesh = Primitives.Shared("cylinder");
        poleRenderer.SharedMaterial = FinishMaterials.FlagPole;

        // The cloth flies inwards, over the road, where the camera sees it.
        var cloth = new GameObject("Cloth", go.Transform);
        cloth.Transform.LocalPosition = new Vector3(-0.75f, PoleHeight - 0.45f, 0f);
        cloth.Transform.LocalScale = new Vector3(1.4f, 0.8f, 0.06f);
        var clothRenderer = cloth.AddComponent<MeshRenderer>();
        clothRenderer.Mesh = Primitives.Shared("cube");
        clothRenderer.SharedMaterial = FinishMaterials.FlagCloth;

        var labelObject = new GameObject("ScoreText", go.Transform);
        labelObject.Transform.LocalPosition = new Vector3(-0.75f, PoleHeight + 0.6f, 0f);
        var label = labelObject.AddComponent<TextLabel>();
        label.IsWorld = true;
        label.WorldHeight = 1.1f;
        label.Color = Color.White;
        label.OutlineWidth = 0.25f;
        label.OutlineColor = Color.FromHex("#1B2540");

        var flag = go.AddComponent<FlagEntity>();
        flag.scoreText = label;
        return flag;
    }
}
