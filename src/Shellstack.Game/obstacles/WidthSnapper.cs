using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Obstacles;

/// <summary>Marks an object for the level generator to put in a lane, turned round once when asked.</summary>
public sealed class WidthSnapper : Component
{
    public SerializableDictionary<LevelGenerator.Width, float> widthDictionary = DefaultWidths();
    public LevelGenerator.Width width;
    public bool flip;

    /// <summary>The lanes a level uses unless it names its own: a third of the road in from each edge.</summary>
    public static SerializableDictionary<LevelGenerator.Width, float> DefaultWidths() => new()
    {
        { LevelGenerator.Width.Left, -4f },
        { LevelGenerator.Width.Right, 4f },
    };

    public void SetWidth()
    {
        if (flip)
        {
            // A one-time half turn: cleared at once so the next frames leave it turned.
            Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            flip = false;
        }
        if (!widthDictionary.TryGetValue(width, out var x)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
