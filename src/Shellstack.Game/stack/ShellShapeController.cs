using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Game.State;

namespace Shellstack.Game.Stack;

/// <summary>
/// Keeps the shapes the player owns and the one they play with, and draws every shell and hatch
/// of the level in a shape. The shape drawn and the shape saved are independent: a lens changes
/// only what is drawn for this level.
/// </summary>
public sealed class ShellShapeController : Component
{
    private Shell[] _shells = Array.Empty<Shell>();
    private HatchEntity[] _hatchs = Array.Empty<HatchEntity>();
    [Inject] private IHyperCasualPreferencesManager _preferencesManager = null!;
    public List<ShellShapeData> shellShapeDataList = new();
    private List<ShellShapes> _ownedShellShapeDataList = new();
    private ShellShapeData? _currentShellShapeData;

    public ShellShapes LastUsedAndOwnedShellShape { get; private set; }
    public IReadOnlyList<ShellShapes> OwnedShellShapes => _ownedShellShapeDataList;

    internal IHyperCasualPreferencesManager PreferencesManager
    {
        get => _preferencesManager;
        set => _preferencesManager = value;
    }

    protected override void OnCreated()
    {
        if (_preferencesManager == null)
            throw new InvalidOperationException($"{Name}: no saved preferences were injected; create it inside a scene (or give it PreferencesManager before its creation step)");
        LoadDatas();
        // Cube is always owned; on a first launch it is also the shape played with.
        AcquireShellShape(ShellShapes.Cube);
    }

    protected override void OnStart() => ChangeShells(LastUsedAndOwnedShellShape);

    public void LoadDatas()
    {
        _ownedShellShapeDataList = new List<ShellShapes>(_preferencesManager.OwnedShellShapes);
        LastUsedAndOwnedShellShape = _preferencesManager.LastUsedAndOwnedShellShape;
    }

    public void SaveDatas()
    {
        _preferencesManager.OwnedShellShapes = new List<ShellShapes>(_ownedShellShapeDataList);
        _preferencesManager.LastUsedAndOwnedShellShape = LastUsedAndOwnedShellShape;
    }

    /// <summary>Makes <paramref name="shape"/> the one to play with, without owning it.</summary>
    public void SaveSelectedShape(ShellShapes shape)
    {
        LastUsedAndOwnedShellShape = shape;
        _preferencesManager.LastUsedAndOwnedShellShape = shape;
    }

    public void AcquireShellShape(ShellShapes shellShape)
    {
        if (_ownedShellShapeDataList.Contains(shellShape)) return;
        LastUsedAndOwnedShellShape = shellShape;
        _ownedShellShapeDataList.Add(shellShape);
        SaveDatas();
    }

    public void AcquireCurrentShellShape() => AcquireShellShape(GetCurrentShellType());

    public bool HasShell(ShellShapes shellShape) => _ownedShellShapeDataList.Contains(shellShape);

    public bool HasCurrentShellShape() => HasShell(GetCurrentShellType());

    /// <summary>The shape now drawn (the one to play with until a shape has been applied).</summary>
    public ShellShapes GetCurrentShellType() => _currentShellShapeData?.ShellShape ?? LastUsedAndOwnedShellShape;

    /// <summary>Finds every shell and hatch of the level, closed ones included.</summary>
    public void FillShellsList()
    {
        _shells = Runtime.Current.FindObjectsOfType<Shell>(includeInactive: true).ToArray();
        _hatchs = Runtime.Current.FindObjectsOfType<HatchEntity>(includeInactive: true).ToArray();
    }

    /// <summary>Draws every shell and hatch in <paramref name="shellShape"/>; a shape without meshes changes nothing.</summary>
    public void ChangeShells(ShellShapes shellShape)
    {
        ShellShapeData? data = null;
        for (int i = 0; i < shellShapeDataList.Count; i++)
        {
            if (shellShapeDataList[i].ShellShape != shellShape) continue;
            data = shellShapeDataList[i];
            break;
        }
        if (data == null) return;
        _currentShellShapeData = data;
        UpdateAllShellShapes();
        UpdateAllHatchs();
    }

    public void UpdateAllShellShapes()
    {
        if (_currentShellShapeData is not { } data) return;
        for (int i = 0; i < _shells.Length; i++)
        {
            if (!_shells[i].IsAlive) continue;
            _shells[i].SetMesh(data.MeshWithBlend);
            _shells[i].CurrentShellShape = data.ShellShape;
        }
    }

    public void UpdateAllHatchs()
    {
        if (_currentShellShapeData is not { } data) return;
        for (int i = 0; i < _hatchs.Length; i++)
        {
            if (_hatchs[i].IsAlive) _hatchs[i].SetMesh(data.Hatch);
        }
    }
}
