using System.Numerics;
using Shellstack.Engine.UI;

namespace Shellstack.Desktop;

/// <summary>Where the 540 x 960 canvas sits in the window: centred, as large as fits, bars around it.</summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public float Width => Canvas.ReferenceWidth * Scale;
    public float Height => Canvas.ReferenceHeight * Scale;

    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 1);
        float scale = MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight);
        return new Letterbox((windowWidth - Canvas.ReferenceWidth * scale) / 2f, (windowHeight - Canvas.ReferenceHeight * scale) / 2f, scale);
    }

    /// <summary>A window point (screen units) in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);
}
