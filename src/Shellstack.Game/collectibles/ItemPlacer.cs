using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// The level designer's aid for laying a turntable's ring out evenly. It only serves while a
/// level is being built: a running game switches it off as soon as it exists.
/// </summary>
public sealed class ItemPlacer : Component
{
    public InteractiveType selectedType;
    public ObjectTemplate? collectibleTemplate;
    public ObjectTemplate? obstacleTemplate;
    public Transform generatedItemsParent = null!;
    public float radiusOffset = 0.2f;
    private readonly List<Transform> _generatedTransforms = new();
    private MeshRenderer? _meshFilter;
    private float _radius;

    public IReadOnlyList<Transform> GeneratedTransforms => _generatedTransforms;
    public float Radius => _radius;

    protected override void OnCreated()
    {
        // Every runtime here is a game being played; the layout work happens before this.
        Enabled = false;
        _meshFilter = GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    public void UpdateList()
    {
        for (int i = 0; i < generatedItemsParent.ChildCount; i++)
        {
            var child = generatedItemsParent.GetChild(i);
            if (!_generatedTransforms.Contains(child)) _generatedTransforms.Add(child);
        }
        _generatedTransforms.RemoveAll(t => !ReferenceEquals(t.Parent, generatedItemsParent));
    }

    public void SetRadius()
    {
        _meshFilter ??= GetComponentInChildren<MeshRenderer>(includeInactive: true);
        float width = 0f;
        if (_meshFilter?.Mesh is { } mesh) width = (mesh.BoundsMax.X - mesh.BoundsMin.X) * _meshFilter.Transform.LossyScale.X;
        _radius = width * (1f - radiusOffset) / 2f;
    }

    /// <summary>Item i at angle 2πi/n, item 0 on +x, counter-clockwise seen from above.</summary>
    public void FormCircle()
    {
        int n = _generatedTransforms.Count;
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            _generatedTransforms[i].LocalPosition = new Vector3(_radius * MathF.Cos(a), 0f, _radius * MathF.Sin(a));
        }
    }

    public void ClearAll()
    {
        for (int i = 0; i < _generatedTransforms.Count; i++) GameObject.Runtime.DestroyImmediate(_generatedTransforms[i].GameObject);
        _generatedTransforms.Clear();
    }

    /// <summary>Adds <paramref name="count"/> items of the selected kind; does nothing once the game runs it.</summary>
    public void Generate(int count)
    {
        if (Enabled) GenerateWhileBuilding(count);
    }

    /// <summary>The layout step of a level template: make the items, then lay them round the ring.</summary>
    public void GenerateWhileBuilding(int count)
    {
        var template = selectedType == InteractiveType.Collectible ? collectibleTemplate : obstacleTemplate;
        if (template == null) return;
        for (int i = 0; i < count; i++) template.Instantiate(generatedItemsParent);
        UpdateList();
        SetRadius();
        FormCircle();
    }
}
