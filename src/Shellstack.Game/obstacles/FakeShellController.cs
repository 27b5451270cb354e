/*
 * Each public call takes one shell from the pool, moves it, activates it and then starts the
 * wanted look on it. The pool is built on first use, in OnStart at the latest, so an earlier call
 * works too. Shells go back by themselves when their timer ends.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;

namespace Shellstack.Game.Obstacles;

/// <summary>Places loose shells where the stack lost one; all of them are made up front and reused.</summary>
public sealed class FakeShellController : Component
{
    public const int PoolSize = 40;

    public ObjectTemplate poolableObject = null!;
    private ObjectPool? _pool;

    public ObjectPool Pool => _pool ??= new ObjectPool(poolableObject, PoolSize);

    protected override void OnStart() => _ = Pool;

    public void Explode(Vector3 position, Material? material) => Take(position).Explode(material);

    public void Stuck(Vector3 position, Vector3 size, Material? material, ShellShapes shellShapes) =>
        Take(position).Stuck(size, material, shellShapes);

    public void Cut(Vector3 position, Vector3 size, Material? material) => Take(position).Cut(size, material);

    private FakeShellEntity Take(Vector3 position)
    {
        var shell = (FakeShellEntity)Pool.GetEntity();
        shell.SetPosition(position);
        // A shell switches its object off when it returns to the pool, so a reused one must be
        // switched on again.
        shell.Enable();
        return shell;
    }
}
