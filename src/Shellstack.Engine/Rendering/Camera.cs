/*
 * Holds the view, sky, light and fog settings as plain component properties, with no drawing done
 * here. Main searches the current runtime for a Camera on each read and is null when no runtime
 * exists.
 */
using System.Numerics;

namespace Shellstack.Engine.Rendering;

/// <summary>The view the host draws the world from.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    public Color SkyTop { get; set; } = new(0.36f, 0.62f, 0.95f);
    public Color SkyBottom { get; set; } = new(0.80f, 0.90f, 1f);
    public bool IsMain { get; set; } = true;

    public static Camera? Main => Runtime.CurrentOrNull?.FindObjectOfType<Camera>();
}

/// <summary>One directional light for the whole scene.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>
    /// Only the default is normalised; the setter stores any vector as given.
    /// </summary>
    public Vector3 Direction { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color Color { get; set; } = new(1f, 0.97f, 0.92f);
    public Color Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);
    public Color FogColor { get; set; } = new(0.80f, 0.90f, 1f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 160f;
}
