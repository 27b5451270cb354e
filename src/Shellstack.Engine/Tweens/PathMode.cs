namespace Shellstack.Engine.Tweens;

/// <summary>How a path tween faces its target: freely in 3D, or kept in a plane seen from above (2D, screen).</summary>
public enum PathMode
{
    Full3D,
    TopDown2D,
}
