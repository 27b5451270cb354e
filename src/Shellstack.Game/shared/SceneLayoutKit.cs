using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Shared;

/// <summary>Pieces every scene layout shares: canvases, the popup background, camera and light.</summary>
public static class SceneLayoutKit
{
    public static readonly Color Ink = Color.FromHex("#1B2540");
    public static readonly Color Accent = Color.FromHex("#FF9F1C");

    public static Canvas SceneCanvas() => UiFactory.Canvas("SceneCanvas", 0);

    /// <summary>The popup layer with its dimming background, off until a popup comes up.</summary>
    public static Canvas PopupCanvas()
    {
        var canvas = UiFactory.Canvas("PopupCanvas", 20);
        var bg = canvas.GameObject.AddComponent<Image>();
        bg.Color = Color.Black.WithAlpha(0f);
        bg.RaycastTarget = true;
        bg.Enabled = false;
        return canvas;
    }

    /// <summary>A view on the scene canvas: its own object with a canvas, stretched over the screen.</summary>
    public static T View<T>(string name, Transform parent, int sortOrder = 0) where T : Component, new()
    {
        var go = new GameObject(name, parent) { Layer = 5 };
        go.AddComponent<UiRect>().Stretch();
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go.AddComponent<T>();
    }

    public static Camera Camera(Vector3 position, Vector3 lookAt, float fov = 60f)
    {
        var go = new GameObject("Main Camera") { Tag = TagNames.MAIN_CAMERA };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    public static DirectionalLight Light()
    {
        var go = new GameObject("Directional Light");
        return go.AddComponent<DirectionalLight>();
    }
}
