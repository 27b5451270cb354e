using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Player;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Tests.Collectibles;

/// <summary>A player stand-in: a transform to measure "ahead" from and a stack index to read.</summary>
internal sealed class FakeCollector : ICollector
{
    public FakeCollector(Transform playerTransform) => PlayerTransform = playerTransform;

    public Transform PlayerTransform { get; set; }
    public int StackIndex { get; set; }
}

internal static class CollectibleTestKit
{
    /// <summary>Runs <paramref name="frames"/> fixed frames.</summary>
    public static void Step(this Runtime runtime, int frames)
    {
        for (int i = 0; i < frames; i++) runtime.Step();
    }

    public static GroundCollectible Piece(float z, float x = 0f, bool shouldMove = false, Transform? parent = null) =>
        GroundCollectible.Create(parent, new Vector3(x, 0f, z), ShellShapes.Cube, shouldMove);

    public static Transform At(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    /// <summary>A kinematic body with a trigger volume, tagged, the way the player's volumes meet pick-ups.</summary>
    public static GameObject Body(string tag, Vector3 position, Vector3 size)
    {
        var go = new GameObject(tag + "Body") { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>();
        var box = go.AddComponent<Collider>();
        box.Size = size;
        return go;
    }
}
