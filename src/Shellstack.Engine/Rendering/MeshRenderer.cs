namespace Shellstack.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _instance;
    private Material? _spareCopy;
    private float[] _blendWeights = Array.Empty<float>();

    public Mesh? Mesh { get; set; }

    /// <summary>The material shared with other renderers; setting it drops this renderer's copy.</summary>
    public Material? SharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>This renderer's own copy of its material, made on first use.</summary>
    public Material Material
    {
        get
        {
            if (_instance == null)
            {
                _instance = CopyOf(_shared ?? DefaultMaterial);
            }
            return _instance;
        }
        set { _instance = value; }
    }

    /// <summary>
    /// Takes <paramref name="shared"/> as this renderer's material and returns the renderer's own
    /// copy of it, as setting <see cref="SharedMaterial"/> and reading <see cref="Material"/> would;
    /// a copy the renderer already has takes the new look instead of a new one being made.
    /// </summary>
    public Material UseMaterial(Material shared)
    {
        if (ReferenceEquals(shared, _instance)) return _instance;
        _shared = shared;
        if (_instance == null) _instance = CopyOf(shared);
        else _instance.CopyFrom(shared);
        return _instance;
    }

    /// <summary>Makes the object this renderer's first copy of a material will be, so a copy made
    /// mid-run (a shell first coloured when the stack first grows that high) makes no garbage.</summary>
    public void ReserveMaterialCopy() => _spareCopy ??= new Material("", Color.White);

    private Material CopyOf(Material source)
    {
        var spare = _spareCopy;
        if (spare == null) return source.Clone();
        _spareCopy = null;
        spare.CopyFrom(source);
        return spare;
    }

    public static readonly Material DefaultMaterial = new("Default", Color.White);

    public bool CastShadows { get; set; } = true;

    /// <summary>Blend-shape weight in 0..100, as per shape index.</summary>
    public float GetBlendShapeWeight(int index) => index < _blendWeights.Length ? _blendWeights[index] : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index >= _blendWeights.Length) Array.Resize(ref _blendWeights, index + 1);
        if (_blendWeights[index] == weight) return;
        _blendWeights[index] = weight;
        BlendVersion++;
    }

    /// <summary>Changes when a weight changes, so hosts re-blend only then.</summary>
    public int BlendVersion { get; private set; }
    public ReadOnlySpan<float> BlendWeights => _blendWeights;
}
