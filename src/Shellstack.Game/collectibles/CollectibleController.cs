using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Player;

namespace Shellstack.Game.Collectibles;

/// <summary>
/// The level's collectible pieces: finds, orders, names and colours them once per level, resizes
/// the ones ahead of the player every frame, resolves a touch to its piece and relays arrivals.
/// </summary>
public sealed class CollectibleController : Component
{
    public const string CollectibleNameFormat = "Collectible {0}";

    /// <summary>Raised when a registered piece has arrived in the stack.</summary>
    public event Action<PieceCollectedData>? OnPieceCollected;

    private readonly Dictionary<Transform, CollectiblePiece> _collectibleDictionary = new();
    private readonly List<GroundCollectible> _allGroundCollectibles = new();
    // Pieces handed over by enemies; they join the map and the arrival relay, not the colouring or resizing.
    private readonly List<CollectiblePiece> _allEnemyCollectibles = new();
    private readonly List<CollectiblePiece> _allCollectibles = new();
    private ICollector? _collector;
    private Action<PieceCollectedData>? _notifyHandler;

    /// <summary>The level's ground pieces, nearest to the start first (once initialised).</summary>
    public IReadOnlyList<GroundCollectible> GroundCollectibles => _allGroundCollectibles;

    /// <summary>The level's pieces, on the ground and in the enemies' stacks.</summary>
    public int PieceCount => _allCollectibles.Count;

    /// <summary>Prepares the loaded level's pieces; the router calls this once per level.</summary>
    public void InitializeCollectibles(ICollector collector, List<Material> materialList)
    {
        ClearGroups();
        _collector = collector;
        GenerateLists();
        OrderCollectibles();
        SubscribeToActions();
        SetCollectiblePieceColors(materialList);
    }

    /// <summary>The touched piece starts its flight into the stack; an unknown object gives nothing.</summary>
    public ICollectedPiece? CollectPiece(CollectibleTouchData collectibleTouchData)
    {
        if (collectibleTouchData.TouchedCollectibleTransform is not { } touched
            || !_collectibleDictionary.TryGetValue(touched, out var piece))
        {
            Log.Warning($"a touch named '{collectibleTouchData.TouchedCollectibleTransform?.Name}', which is not a piece of this level");
            return null;
        }
        return piece.GetCollected(collectibleTouchData.StackTransform, collectibleTouchData.StackIndex);
    }

    protected override void OnUpdate()
    {
        if (_collector == null) return;
        RescaleCollectibles(_collector.StackIndex, _collector.PlayerTransform);
    }

    protected override void OnDisabled() => UnsubscribeToActions();

    private void ClearGroups()
    {
        _allGroundCollectibles.Clear();
        _allEnemyCollectibles.Clear();
        _collectibleDictionary.Clear();
    }

    private void GenerateLists()
    {
        _allGroundCollectibles.AddRange(Runtime.Current.FindObjectsOfType<GroundCollectible>());
        _allEnemyCollectibles.AddRange(Runtime.Current.FindObjectsOfType<Stack.EnemyCollectible>());
        for (int i = 0; i < _allGroundCollectibles.Count; i++) Register(_allGroundCollectibles[i]);
        for (int i = 0; i < _allEnemyCollectibles.Count; i++) Register(_allEnemyCollectibles[i]);
    }

    private void Register(CollectiblePiece piece)
    {
        _collectibleDictionary[piece.Transform] = piece;
        _allCollectibles.Add(piece);
    }

    private void OrderCollectibles()
    {
        int n = _allGroundCollectibles.Count;
        var z = new float[n];
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            z[i] = _allGroundCollectibles[i].Transform.Position.Z;
            order[i] = i;
        }
        // Ties keep the order in which the engine returned the pieces.
        Array.Sort(order, (a, b) => z[a] != z[b] ? z[a].CompareTo(z[b]) : a.CompareTo(b));
        var sorted = new GroundCollectible[n];
        for (int i = 0; i < n; i++) sorted[i] = _allGroundCollectibles[order[i]];
        _allGroundCollectibles.Clear();
        _allGroundCollectibles.AddRange(sorted);
        for (int i = 0; i < n; i++) sorted[i].Name = string.Format(CollectibleNameFormat, i + 1);
    }

    private void SubscribeToActions()
    {
        _notifyHandler ??= NotifyPieceCollected;
        for (int i = 0; i < _allCollectibles.Count; i++)
        {
            // Removing first keeps a piece that is listed twice from reporting twice.
            _allCollectibles[i].OnPieceCollected -= _notifyHandler;
            _allCollectibles[i].OnPieceCollected += _notifyHandler;
        }
    }

    private void UnsubscribeToActions()
    {
        if (_notifyHandler == null) return;
        for (int i = 0; i < _allCollectibles.Count; i++) _allCollectibles[i].OnPieceCollected -= _notifyHandler;
    }

    private void NotifyPieceCollected(PieceCollectedData data) => OnPieceCollected?.Invoke(data);

    /// <summary>
    /// Colours the pieces in road order, starting from the second material and wrapping round, so the
    /// first piece never matches the stack's first shell.
    /// </summary>
    private void SetCollectiblePieceColors(List<Material> materialList)
    {
        if (_allGroundCollectibles.Count == 0) return;
        if (materialList.Count == 0)
        {
            Log.Warning("the game material list is empty: the level's pieces keep their default colour");
            return;
        }
        int index = 1 % materialList.Count;
        for (int i = 0; i < _allGroundCollectibles.Count; i++)
        {
            _allGroundCollectibles[i].SetMaterial(materialList[index]);
            index = index + 1 >= materialList.Count ? 0 : index + 1;
        }
    }

    /// <summary>Aims every piece ahead of the player at the slot it would take, in road order, in one
    /// pass: resizing a piece moves nothing the next pieces are chosen by.</summary>
    private void RescaleCollectibles(int stackIndex, Transform stackTransform)
    {
        float z = stackTransform.Position.Z;
        int index = stackIndex + 1;
        for (int i = 0; i < _allGroundCollectibles.Count; i++)
        {
            var piece = _allGroundCollectibles[i];
            if (piece.GameObject.ActiveSelf && piece.GameObject.IsAlive && piece.CachedTransform.Position.Z > z) piece.SetSize(index++);
        }
    }
}
