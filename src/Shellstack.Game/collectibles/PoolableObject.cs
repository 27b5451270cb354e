using Shellstack.Engine;

namespace Shellstack.Game.Collectibles;

/// <summary>Base of every pooled object: it knows its pool and can hand itself back.</summary>
public class PoolableObject : Component
{
    private ObjectPool? _objectPool;

    public void SetObjectPool(ObjectPool objectPool) => _objectPool = objectPool;

    /// <summary>Runs once in the copy's life, right after the pool has made it.</summary>
    public virtual void Initialize() { }

    protected virtual void ReturnToPool() => _objectPool?.ReturnEntity(this);
}
