using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// Inactive copies of one template, made in advance and reused: the copy returned last is handed
/// out first, and an empty pool makes another batch rather than one copy at a time.
/// </summary>
public sealed class ObjectPool
{
    /// <summary>Copies made whenever a request finds the pool empty.</summary>
    public const int RefillCount = 10;

    private readonly Transform _poolParent;
    private readonly ObjectTemplate? _template;
    private readonly Stack<PoolableObject> _objectPool;

    /// <summary>
    /// Makes the pool's parent object (named after the template, with " Pool") and
    /// <paramref name="count"/> copies. The template's root must carry a <see cref="PoolableObject"/>.
    /// </summary>
    public ObjectPool(ObjectTemplate? template, int count)
    {
        _objectPool = new Stack<PoolableObject>(Math.Max(count, RefillCount));
        _template = template;
        _poolParent = new GameObject((template?.Name ?? "Missing Template") + " Pool").Transform;
        Fill(count);
    }

    /// <summary>Copies waiting in the pool.</summary>
    public int PoolCount => _objectPool.Count;

    public Transform PoolParent => _poolParent;

    private void Fill(int count)
    {
        if (_template == null)
        {
            Log.Error($"object pool '{_poolParent.Name}': its template is missing, so no copies were made");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var copy = _template.Instantiate();
            var entity = copy.GetComponent<PoolableObject>()
                ?? throw new InvalidOperationException($"object pool '{_poolParent.Name}': template '{_template.Name}' has no PoolableObject on its root");
            entity.SetObjectPool(this);
            ReturnEntity(entity);
            entity.Initialize();
        }
    }

    /// <summary>An active copy: the one returned last, or one of a fresh batch when none is waiting.</summary>
    public PoolableObject GetEntity()
    {
        while (true)
        {
            if (_objectPool.Count == 0)
            {
                Fill(RefillCount);
                if (_objectPool.Count == 0)
                    throw new InvalidOperationException($"object pool '{_poolParent.Name}' is empty and has no template to make copies from");
            }
            var entity = _objectPool.Pop();
            // A copy destroyed while it waited is dropped.
            if (!entity.IsAlive) continue;
            entity.GameObject.SetActive(true);
            return entity;
        }
    }

    /// <summary>Puts a copy back: inactive, under the pool's parent, at the origin, its tweens stopped.</summary>
    public void ReturnEntity(PoolableObject entity)
    {
        if (entity is not { IsAlive: true }) return;
        entity.GameObject.SetActive(false);
        var t = entity.Transform;
        t.SetParent(_poolParent, true);
        t.Position = Vector3.Zero;
        t.EulerAngles = Vector3.Zero;
        Tween.Kill(t);
        _objectPool.Push(entity);
    }
}
