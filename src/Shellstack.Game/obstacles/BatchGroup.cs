using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// Merges the static scenery below it (road pieces, finish platforms) into shared draw batches, so
/// a level's draws no longer grow with its length.
/// </summary>
public sealed class BatchGroup : Component
{
    public bool _startOnInit = true;
    private bool _combined;
    private readonly List<GameObject> _found = new();

    public IReadOnlyList<MeshRenderer> Batches { get; private set; } = Array.Empty<MeshRenderer>();

    // Parts settle their looks in their own start step (the finish area lays its platforms then),
    // so the merge waits for the level's first start pass; the group is added last and starts last.
    protected override void OnStart()
    {
        if (_startOnInit) Combine();
    }

    public void Combine()
    {
        if (_combined) return;
        _combined = true;
        _found.Clear();
        Gather(GameObject);
        Batches = StaticBatching.Combine(_found, GameObject);
    }

    private void Gather(GameObject go)
    {
        if (!go.ActiveSelf) return;
        if (go.IsStatic && go.GetComponent<MeshRenderer>() != null) _found.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).GameObject);
    }
}
