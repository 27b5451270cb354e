using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Flow;

namespace Shellstack.Game.Stack;

/// <summary>
/// Builds a stack once per level: copies of one template, each a step wider and taller than the
/// one before and all on the same centre, coloured in bands of <see cref="colorMod"/> copies.
/// </summary>
public sealed class StackGenerator : Component
{
    /// <summary>Band colours; the last entry is kept out of the bands.</summary>
    public List<Material> allMaterials = new();
    public int colorMod = 3;
    public ObjectTemplate? hatchTemplate;
    private HatchEntity? _hatchEntity;
    private Collider? _referenceBoxCollider;

    public float SizeInterval => GameData.StackSizeInterval;
    public float ZCorrectionInterval => GameData.ZCorrectionInterval;
    public HatchEntity? HatchEntity => _hatchEntity;
    public Collider? ReferenceBoxCollider => _referenceBoxCollider;

    /// <summary>Builds <paramref name="count"/> copies of <paramref name="stackable"/> under this object, innermost first.</summary>
    public List<IStackable> Generate(ObjectTemplate stackable, int count, Vector3 boundsSize)
    {
        if (allMaterials.Count < 2)
            throw new InvalidOperationException($"{Name}: allMaterials needs at least two materials to colour a stack (has {allMaterials.Count})");
        if (_referenceBoxCollider == null)
        {
            _referenceBoxCollider = GameObject.AddComponent<Collider>();
            // Only a size reference: it must never take part in contacts.
            _referenceBoxCollider.Enabled = false;
        }
        _referenceBoxCollider.Size = boundsSize;

        var result = new List<IStackable>(count);
        int band = 0;
        int bands = allMaterials.Count - 1;
        int mod = Math.Max(1, colorMod);
        for (int i = 0; i < count; i++)
        {
            var copy = InstantiateStackObject(i, stackable);
            var copyTransform = copy.GameObject.Transform;
            SetLocalPosition(copyTransform, i);
            var material = allMaterials[band % bands];
            copy.ScaleMultiplier = SizeInterval * i;
            copy.ReferenceBoxCollider = _referenceBoxCollider;
            copy.SetMaterial(material);
            result.Add(copy);
            SetScale(copyTransform, i);
            if (i == 0) GenerateHatch(copyTransform, material);
            if ((i + 1) % mod == 0) band++;
        }
        return result;
    }

    public IStackable InstantiateStackObject(int i, ObjectTemplate stackable)
    {
        var go = stackable.Instantiate(Transform);
        go.Name = $"StackMember {i + 1}";
        return go.GetComponent<IStackable>()
               ?? throw new InvalidOperationException($"{Name}: template '{stackable.Name}' has no stackable component");
    }

    /// <summary>All copies share the centre; the tiny z step keeps their surfaces from fighting for one depth.</summary>
    public void SetLocalPosition(Transform generatedGoTransform, int i) =>
        generatedGoTransform.LocalPosition = new Vector3(0f, 0f, ZCorrectionInterval * i);

    /// <summary>Grows x and y over the template's own scale; depth stays.</summary>
    public void SetScale(Transform generatedTransform, int i)
    {
        float grow = SizeInterval * i;
        generatedTransform.LocalScale += new Vector3(grow, grow, 0f);
    }

    public void GenerateHatch(Transform parent, Material material)
    {
        if (hatchTemplate == null) return;
        var go = hatchTemplate.Instantiate(parent);
        go.Transform.LocalPosition = Vector3.Zero;
        _hatchEntity = go.GetComponent<HatchEntity>()
                       ?? throw new InvalidOperationException($"{Name}: hatch template '{hatchTemplate.Name}' has no HatchEntity");
        _hatchEntity.SetMaterial(material);
    }

    public void SetHatchMaterial(Material material) => _hatchEntity?.SetMaterial(material);

    public void FadeOutHatch() => _hatchEntity?.FadeOut();
}
