using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Flow;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Stack;

/// <summary>
/// The player's set of nested shells. The shell count is the number of open shells counted from
/// the innermost outward; the outermost open one is the top, the one the player sees and loses
/// first. Opens the next shell when a piece lands or a shell is granted, closes the top when an
/// obstacle takes one, keeps the stack standing on the ground, colours the shells, shows preview
/// shells for an offer, and reports every change through its callbacks.
/// </summary>
public sealed class StackController : Component, ICarriable
{
    /// <summary>Colours of granted shells (start shells, upgrades, claimed offers).</summary>
    internal List<Material> _materialList = new();
    public event Action? OnStackCountIncreased;
    public event Action? OnStackCountDecreased;
    /// <summary>While true the stack's height is left alone (something else is carrying it).</summary>
    public bool HeightOverriden { get; set; }
    public StackAnimation stackAnimation = null!;
    public StackInteractionHandler stackInteractionHandler = null!;
    public StackGenerator stackGenerator = null!;
    public Material initMaterial = null!;
    public Transform stackTransform = null!;
    /// <summary>Builds one shell; its renderer's bounds are the size every shell grows from.</summary>
    public ObjectTemplate shellTemplate = null!;
    public int stackCount = 60;
    public Material temporary = null!;
    private List<StackObject>? _temporaryShells;
    private readonly List<StackObject> _stackObjectList = new();
    private List<ICollectedPiece> _collectedPieceList = new();
    private readonly Stack<HeightReport> _heightReports = new();
    /// <summary>Room made at the start for pieces flying in and stack moves running at once.</summary>
    private const int PiecesInFlightReserve = 16;
    private int _currentStackIndex;
    private int _upgradeMaterialIndex = 2;
    private int _realCount;

    /// <summary>The four class-wide callbacks of one running game, kept in its runtime's store.</summary>
    internal sealed class Callbacks
    {
        public Action<Vector3>? sizeChanged;
        public Action<int>? countChanged;
        public Action<float>? parentPositionChanged;
        public Action<Material>? lastMaterialChanged;
    }

    // Class-wide so enemies, boosts and trails need no reference to the player. Leaving after the
    // game is gone is harmless: its store went with it.
    private static Callbacks Shared => Runtime.Current.Store.Get<Callbacks>();
    private Callbacks? _callbacks;
    private Callbacks Raised => _callbacks ??= GameObject.Runtime.Store.Get<Callbacks>();

    /// <summary>The size of the top shell, when a shell opens or the top closes.</summary>
    public static event Action<Vector3>? OnStackSizeChanged
    {
        add => Shared.sizeChanged += value;
        remove { if (Runtime.CurrentOrNull is { } rt) rt.Store.Get<Callbacks>().sizeChanged -= value; }
    }

    /// <summary>The shell count, whenever the top moves up or down.</summary>
    public static event Action<int>? OnStackCountChanged
    {
        add => Shared.countChanged += value;
        remove { if (Runtime.CurrentOrNull is { } rt) rt.Store.Get<Callbacks>().countChanged -= value; }
    }

    /// <summary>Half the top shell's height, once the stack has settled at its new height.</summary>
    public static event Action<float>? OnStackParentPositionChanged
    {
        add => Shared.parentPositionChanged += value;
        remove { if (Runtime.CurrentOrNull is { } rt) rt.Store.Get<Callbacks>().parentPositionChanged -= value; }
    }

    /// <summary>The colour of the top of the stack, whenever it changes.</summary>
    public static event Action<Material>? OnLastStackMaterialChanged
    {
        add => Shared.lastMaterialChanged += value;
        remove { if (Runtime.CurrentOrNull is { } rt) rt.Store.Get<Callbacks>().lastMaterialChanged -= value; }
    }

    public int MaxStackCount => _stackObjectList.Count;
    public int CurrentStackIndex => _currentStackIndex;
    public int CurrentShellCount => _currentStackIndex + 1;
    /// <summary>Like the index, but still counting pieces collected beyond the last shell.</summary>
    public int RealCount => _realCount;
    public int UpgradeMaterialIndex => _upgradeMaterialIndex;

    public Vector3 CurrentSize =>
        (uint)_currentStackIndex < (uint)_stackObjectList.Count ? _stackObjectList[_currentStackIndex].GetBoundsSize() : Vector3.Zero;

    public Transform CenterObjectTransform => _stackObjectList[0].Transform;
    public ICollectedPiece? LastCollectedPiece => _collectedPieceList.Count > 0 ? _collectedPieceList[^1] : null;
    public Transform CarriableTransform => stackTransform;
    public IReadOnlyList<StackObject> StackObjectList => _stackObjectList;
    public IReadOnlyList<StackObject> TemporaryShells => (IReadOnlyList<StackObject>?)_temporaryShells ?? Array.Empty<StackObject>();
    public int FlyingPieceCount => _collectedPieceList.Count;

    /// <summary>0 while only the innermost shell (or none) is open: it sits inside the character's own width.</summary>
    public float GetStackWidth() => _currentStackIndex < 1 ? 0f : CurrentSize.X;

    public int GetShellCount() => CurrentShellCount;

    // ---- building ----------------------------------------------------------------------------

    /// <summary>Builds the shells and opens <paramref name="shellCount"/> beyond the innermost.</summary>
    public void Initialize(int shellCount)
    {
        _collectedPieceList = new List<ICollectedPiece>(PiecesInFlightReserve);
        // Moves overlap when pick-ups and hits come close together; made now, not mid-run.
        while (_heightReports.Count < PiecesInFlightReserve) _heightReports.Push(new HeightReport(_heightReports));
        var generated = stackGenerator.Generate(shellTemplate, stackCount, MeasureTemplateBounds());
        _stackObjectList.Clear();
        for (int i = 0; i < generated.Count; i++) _stackObjectList.Add((StackObject)generated[i]);
        for (int i = 0; i < _stackObjectList.Count; i++) _stackObjectList[i].Initialize();
        for (int i = 0; i < _stackObjectList.Count; i++) _stackObjectList[i].GameObject.SetActive(false);

        if (_stackObjectList.Count > 0)
        {
            _stackObjectList[0].SetMaterial(initMaterial);
            OpenShell(0);
            Raised.lastMaterialChanged?.Invoke(initMaterial);
        }
        for (int i = 0; i < shellCount; i++) ActivateShell();
        SetStackLocalYPositionWithLastStack();
        stackInteractionHandler.StackObjectList = _stackObjectList;
        stackInteractionHandler.StackTransform = stackTransform;
        stackAnimation?.Initialize(_stackObjectList);
        if (stackAnimation != null) stackAnimation.CurrentStackCount = CurrentShellCount;
    }

    // ---- stretch ---------------------------------------------------------------------------

    public void Stretch(StretchData stretchData) => stackAnimation?.Stretch(stretchData);

    public void AntiStretch() => stackAnimation?.AntiStretch();

    public bool IsStretching => stackAnimation != null && stackAnimation.IsStretching;

    private Vector3 MeasureTemplateBounds()
    {
        // Templates are factories: build one copy on its own, read its drawn size, and drop it.
        var probe = shellTemplate.Instantiate(null);
        var size = Vector3.One;
        var renderer = probe.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer?.Mesh is { } mesh)
        {
            var scale = renderer.Transform.LossyScale;
            var extent = mesh.BoundsMax - mesh.BoundsMin;
            size = new Vector3(MathF.Abs(extent.X * scale.X), MathF.Abs(extent.Y * scale.Y), MathF.Abs(extent.Z * scale.Z));
        }
        probe.Runtime.DestroyImmediate(probe);
        return size;
    }

    // ---- granting and collecting -------------------------------------------------------------

    /// <summary>Opens one more shell in the next upgrade colour; on a full stack only the top takes the colour.</summary>
    public void ActivateShell()
    {
        if (_materialList.Count == 0 || _stackObjectList.Count == 0) return;
        var material = _materialList[_upgradeMaterialIndex % _materialList.Count];
        _upgradeMaterialIndex++;
        if (_currentStackIndex + 1 < MaxStackCount)
        {
            int index = IncreaseIndex();
            OpenShell(index);
            _stackObjectList[index].SetMaterial(material);
            Raised.lastMaterialChanged?.Invoke(material);
            if (index > 1) _stackObjectList[index - 1].ReturnToOriginalMaterialWithCollectAnimationDuration();
        }
        else if (_currentStackIndex >= 0)
        {
            _stackObjectList[_currentStackIndex].SetMaterial(material);
            Raised.lastMaterialChanged?.Invoke(material);
        }
    }

    public void ActivateShells(int shellCount)
    {
        for (int i = 0; i < shellCount; i++) ActivateShell();
    }

    /// <summary>Moves the top up by one and returns the new index; the shell opens only when its piece lands.</summary>
    public int IncreaseIndex()
    {
        _realCount++;
        _currentStackIndex = Math.Clamp(_currentStackIndex + 1, 0, Math.Max(0, MaxStackCount - 1));
        if (stackAnimation != null) stackAnimation.CurrentStackCount = _currentStackIndex + 1;
        OnStackCountIncreased?.Invoke();
        Raised.countChanged?.Invoke(_currentStackIndex + 1);
        SetStackLocalYPositionWithLastStack();
        stackInteractionHandler.CurrentStackIndex = _currentStackIndex;
        return _currentStackIndex;
    }

    /// <summary>Remembers a piece on its way in and shows its colour on the top at once.</summary>
    public void AddPieceToCollectedList(ICollectedPiece collectedPiece)
    {
        _collectedPieceList.Add(collectedPiece);
        var material = collectedPiece.Material;
        if (material == null || (uint)_currentStackIndex >= (uint)_stackObjectList.Count) return;
        _stackObjectList[_currentStackIndex].SetMaterial(material);
        Raised.lastMaterialChanged?.Invoke(material);
        if (_currentStackIndex > 1) _stackObjectList[_currentStackIndex - 1].ReturnToOriginalMaterialWithCollectAnimationDuration();
    }

    /// <summary>A piece has landed: forget it and open the shell it was sent to.</summary>
    public void ActivateCollectedPiece(PieceCollectedData pieceCollectedData)
    {
        RemoveFlyingPiece(pieceCollectedData.CollectedPiece);
        if ((uint)pieceCollectedData.CollectedIndex < (uint)_stackObjectList.Count) OpenShell(pieceCollectedData.CollectedIndex);
    }

    // By reference: the list's own Remove makes an equality comparer at the first landing of a run.
    private void RemoveFlyingPiece(ICollectedPiece piece)
    {
        for (int i = 0; i < _collectedPieceList.Count; i++)
        {
            if (!ReferenceEquals(_collectedPieceList[i], piece)) continue;
            _collectedPieceList.RemoveAt(i);
            return;
        }
    }

    private void OpenShell(int index)
    {
        _stackObjectList[index].Enable();
        Raised.sizeChanged?.Invoke(CurrentSize);
        // A shell opened in the air joins the stretched line.
        if (stackAnimation != null && stackAnimation.IsStretching) stackAnimation.StretchWithLastStretchData();
    }

    // ---- losing --------------------------------------------------------------------------------

    /// <summary>Loses the top shell: pieces collected beyond the last shell go first, then a flying piece, then the open top.</summary>
    public void DecreaseIndex()
    {
        if (_currentStackIndex < 0) return;
        int count;
        if (_realCount > MaxStackCount - 1)
        {
            count = _realCount;
            _realCount--;
        }
        else
        {
            DestroyTop();
            count = _currentStackIndex;
            _currentStackIndex--;
            _realCount--;
        }
        if (stackAnimation != null) stackAnimation.CurrentStackCount = _currentStackIndex + 1;
        Raised.countChanged?.Invoke(count);
        OnStackCountDecreased?.Invoke();
        stackInteractionHandler.CurrentStackIndex = _currentStackIndex;
        SetStackLocalYPositionWithLastStack();
        RestoreTopColour();
    }

    private void DestroyTop()
    {
        if (_collectedPieceList.Count > 0)
        {
            // The newest piece in flight is the one lost: it never lands, so no open shell closes.
            int last = _collectedPieceList.Count - 1;
            var piece = _collectedPieceList[last];
            _collectedPieceList.RemoveAt(last);
            piece.Break();
            return;
        }
        _stackObjectList[_currentStackIndex].Disable();
        Raised.sizeChanged?.Invoke(CurrentSize);
    }

    private void RestoreTopColour()
    {
        if (_currentStackIndex < 0) return;
        if (_collectedPieceList.Count == 0)
        {
            var top = _stackObjectList[_currentStackIndex];
            if (top.CurrentMaterial is { } collected) Raised.lastMaterialChanged?.Invoke(collected);
            top.ReturnToCollectedMaterial();
        }
        else if (_collectedPieceList[^1].Material is { } flying)
        {
            Raised.lastMaterialChanged?.Invoke(flying);
        }
    }

    /// <summary>Loses up to <paramref name="count"/> shells, shaking the camera for each one that goes.</summary>
    public void DecreaseMultipleShells(int count)
    {
        for (int i = 0; i < count && _currentStackIndex >= 0; i++)
        {
            ShakeCamera.Shake(2f, 1f);
            DecreaseIndex();
        }
    }

    // ---- obstacle contacts ---------------------------------------------------------------------

    public void Cut()
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.Cut();
        DecreaseIndex();
    }

    /// <summary>Shows a shell cut off without taking one.</summary>
    public void FakeCut(Material? material)
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.FakeCut(material);
    }

    public void StuckStackPiece()
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.StuckStackPiece();
        DecreaseIndex();
    }

    public void MakeBridge()
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.MakeBridge();
        DecreaseIndex();
    }

    public void OnTriggerWallObstacle()
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.OnTriggerWallObstacle();
        DecreaseIndex();
    }

    /// <summary>A ball takes one shell in twenty, at least one.</summary>
    public void OnTriggerBallObstacle()
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.OnTriggerBallObstacle();
        DecreaseMultipleShells(Math.Max(1, CurrentShellCount / 20));
    }

    public void OnTriggerDelineatorObstacle(int damage)
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.OnTriggerDelineatorObstacle();
        DecreaseMultipleShells(damage);
    }

    public void OnTriggerBarrelObstacle(int damage)
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.OnTriggerBarrelObstacle();
        DecreaseMultipleShells(damage);
    }

    public void LoseToEnemy(int damage)
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.LoseToEnemy();
        DecreaseMultipleShells(damage);
    }

    public void OnTriggerFinishWallObstacle(int power)
    {
        if (_currentStackIndex < 0) return;
        stackInteractionHandler.OnTriggerFinishWallObstacle();
        DecreaseMultipleShells(power);
    }

    /// <summary>One shell, with no effect.</summary>
    public void HandleWallHit() => DecreaseIndex();

    /// <summary>A share of the shells, at least one, shaking for each.</summary>
    public void BreakShellsByPercent(float percent)
    {
        if (_currentStackIndex < 0) return;
        DecreaseMultipleShells(Math.Max(1, (int)(CurrentShellCount * percent)));
    }

    // ---- height and looks ----------------------------------------------------------------------

    /// <summary>Stands the stack on the ground for its top shell.</summary>
    public void SetStackLocalYPositionWithLastStack()
    {
        if (HeightOverriden || _currentStackIndex < 0 || _currentStackIndex >= _stackObjectList.Count) return;
        MoveStackHeightFor(_stackObjectList[_currentStackIndex]);
    }

    private void MoveStackHeightFor(StackObject shell)
    {
        float halfHeight = shell.GetBoundsSize().Y / 2f;
        var report = _heightReports.Count > 0 ? _heightReports.Pop() : new HeightReport(_heightReports);
        report.HalfHeight = halfHeight;
        stackTransform.LocalMoveY(halfHeight + GameData.GroundOffset, 0.15f)
            .OnComplete(report.Raise)
            .OnKill(report.Release);
    }

    /// <summary>
    /// The height one move of the stack was started for, told when that move completes. Reused
    /// once its tween is gone, so a pick-up or a hit makes no garbage; tweens complete inside their
    /// runtime's step, so the current one is ours.
    /// </summary>
    private sealed class HeightReport
    {
        private readonly Stack<HeightReport> _pool;
        public Action Raise { get; }
        public Action Release { get; }
        public float HalfHeight { get; set; }

        public HeightReport(Stack<HeightReport> pool)
        {
            _pool = pool;
            Raise = OnComplete;
            Release = OnKill;
        }

        private void OnComplete() => Shared.parentPositionChanged?.Invoke(HalfHeight);

        private void OnKill() => _pool.Push(this);
    }

    /// <summary>Every shell, open or closed, takes <paramref name="alpha"/>; later recolours keep it.</summary>
    public void SetAlphasOfAllShells(float alpha)
    {
        for (int i = 0; i < _stackObjectList.Count; i++) _stackObjectList[i].SetAlpha(alpha);
    }

    // ---- offer previews -----------------------------------------------------------------------

    /// <summary>
    /// Shows <paramref name="count"/> blinking shells above the top without counting them. A preview
    /// that would run past the last shell stops at it; a count below one shows nothing.
    /// </summary>
    public void EnableTemporaryShells(int count)
    {
        _temporaryShells = new List<StackObject>();
        int last = Math.Min(_currentStackIndex + count, _stackObjectList.Count - 1);
        for (int j = _currentStackIndex + 1; j <= last; j++)
        {
            var shell = _stackObjectList[j];
            shell.Enable();
            shell.PlayBlinkAnimation(temporary, 0.1f, 0.3f);
            _temporaryShells.Add(shell);
        }
        // Raised for the preview even while something else holds the height.
        if (_temporaryShells.Count > 0) MoveStackHeightFor(_temporaryShells[^1]);
    }

    public void DisableTemporaryShells()
    {
        if (_temporaryShells == null || _temporaryShells.Count == 0) return;
        for (int i = 0; i < _temporaryShells.Count; i++)
        {
            var shell = _temporaryShells[i];
            shell.Disable();
            shell.StopBlinkAnimation();
            shell.SetAlpha(1f);
            shell.ReturnToOriginalMaterial();
        }
        SetStackLocalYPositionWithLastStack();
    }

    /// <summary>Forgets the preview shells without touching them (they have just been opened for real).</summary>
    public void ResetTemporaryShellList() => _temporaryShells = new List<StackObject>();
}
