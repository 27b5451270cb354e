using Shellstack.Engine;

namespace Shellstack.Game.Obstacles;

/// <summary>Marks an object for the level generator to put at one of the standard heights.</summary>
public sealed class HeightSnapper : Component
{
    public LevelGenerator.Height height;

    public LevelGenerator.Height Height => height;

    public void SetHeight(float desiredHeight)
    {
        var p = Transform.Position;
        Transform.Position = new System.Numerics.Vector3(p.X, desiredHeight, p.Z);
    }
}
