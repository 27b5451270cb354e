using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The backdrop: three flat layers held in front of the camera, far out, so they keep their
/// place on screen like a painted background whatever the camera does.
/// </summary>
public static class EnvironmentFactory
{
    /// <summary>How far in front of the camera the layers hang (inside its far plane).</summary>
    public const float Distance = 300f;
    // Layer edges in the camera's frame at that distance; the layers reach far past the picture's
    // edge so a wider lens or a shake never shows a seam.
    private const float Horizon = 30f;
    private const float Reach = 900f;
    private const float PictureHeight = 70f;

    public static readonly Sprite Hills = new(BackdropPicture.Hills, Color.FromHex("#7BCB8A"));
    public static readonly Sprite Dunes = new(BackdropPicture.Dunes, Color.FromHex("#F3B562"));
    public static readonly Sprite Peaks = new(BackdropPicture.Peaks, Color.FromHex("#8C8FE0"));
    public static readonly Sprite Skyline = new(BackdropPicture.Skyline, Color.FromHex("#9C7BD8"));
    public static readonly Sprite Waves = new(BackdropPicture.Waves, Color.FromHex("#47C1E8"));
    public static readonly Sprite Clouds = new(BackdropPicture.Clouds, Color.FromHex("#FFFFFF"));

    /// <summary>The looks in cycle order: neighbouring levels never share one.</summary>
    public static List<EnvironmentColorData> CreatePalette() => new()
    {
        new(Color.FromHex("#8FD3FF"), Hills, Color.FromHex("#5FD3C9")),
        new(Color.FromHex("#FFD0A1"), Dunes, Color.FromHex("#F7A867")),
        new(Color.FromHex("#C9B8FF"), Peaks, Color.FromHex("#6E7FE8")),
        new(Color.FromHex("#B8F2E0"), Waves, Color.FromHex("#2FB5B0")),
        new(Color.FromHex("#FFC4DD"), Clouds, Color.FromHex("#EE8DBD")),
        new(Color.FromHex("#FFE9A8"), Skyline, Color.FromHex("#8CC665")),
    };

    public static EnvironmentColorController Create(Transform camera)
    {
        var root = new GameObject("Environment", camera);
        root.Transform.LocalPosition = new Vector3(0f, 0f, Distance);
        var controller = root.AddComponent<EnvironmentColorController>();
        controller.environmentSprites = CreatePalette();
        var first = controller.environmentSprites[0];
        float lowerHeight = Reach + Horizon;
        controller.upperEnvironmentSpriteRenderer = Layer(root.Transform, "Upper", 0, new Vector3(0f, Horizon + Reach / 2f, 0f), new Vector2(Reach * 2f, Reach), first.UpperColor, null);
        controller.lowerEnvironmentSpriteRenderer = Layer(root.Transform, "Lower", 1, new Vector3(0f, Horizon - lowerHeight / 2f, 0f), new Vector2(Reach * 2f, lowerHeight), first.LowerColor, null);
        // The picture stands on the line between the two colours, its foot a little below it.
        controller.middleEnvironmentSpriteRenderer = Layer(root.Transform, "Middle", 2, new Vector3(0f, Horizon + PictureHeight / 2f - 6f, 0f), new Vector2(Reach * 2f, PictureHeight), Color.White, first.MiddleColor);
        return controller;
    }

    private static SpriteRenderer Layer(Transform parent, string name, int order, Vector3 position, Vector2 size, Color color, Sprite? sprite)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingOrder = order;
        r.Color = color;
        r.Sprite = sprite;
        return r;
    }
}
