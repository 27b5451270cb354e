/*
 * Runs an enemy from its building to its duel. OnCreated wires the ColorHandler, builds the stack
 * and fits the collider to the outermost shell; OnStart fetches the player and sets the texts.
 * While enabled, it listens for the player's shell count, and each change refreshes text, colours
 * and badge from CanWin. OnUpdate waits for the player to come near and starts a single run.
 * OnTriggerEnter settles the duel by the same CanWin, so the outcome matches the look on show, and
 * then deactivates the enemy.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Tweens;
using Shellstack.Engine.UI;
using Shellstack.Game.Economy;
using Shellstack.Game.Player;
using Shellstack.Game.Shared;

namespace Shellstack.Game.Stack;

/// <summary>
/// A runner with a stack of its own. It shows all the time whether the player can beat it, starts
/// running when the player comes near and, when the player's stack touches it, either hands its
/// shells over one after another (the player has at least as many) or costs the player shells and
/// fades out.
/// </summary>
public sealed class EnemyEntity : Component
{
    public const string ContactKind = "Enemy";
    /// <summary>The one level whose enemies carry the tutorial text.</summary>
    public const int TutorialLevelIndex = 2;
    public const string CollectText = "Collect It";
    public const string AvoidText = "Avoid It";
    /// <summary>The second cue beside the count, so the look does not rest on colour alone.</summary>
    public const string BeatableBadge = "\u2713 ";
    public const string StrongerBadge = "\u2715 ";

    /// <summary>
    /// True from OnCreated until Deactivate. It guards the duel and also stops ColorHandler from
    /// repainting.
    /// </summary>
    public bool IsActive { get; private set; }
    public ColorHandler colorHandler = null!;
    public Collider boxCollider = null!;
    public ObjectTemplate enemyCollectible = null!;
    public StackGenerator stackGenerator = null!;
    public ShellCountTextHandler shellCountTextHandler = null!;
    public TrailRibbon? trailRenderer;
    public int damage = 3;
    /// <summary>
    /// Both the number of shells asked of the generator and the strength CanWin compares with the
    /// player's count.
    /// </summary>
    public int stackCount = 10;
    public float speed = 4f;
    public float distance = 20f;
    public float collectAnimationDuration = 0.5f;
    /// <summary>
    /// The run starts when the gap along Z falls below this.
    /// </summary>
    public float minDistanceForMovement = 30f;
    public TextLabel? informationText;
    public Color avoidColor = Color.FromHex("#E63946");
    public Color collectColor = Color.FromHex("#2A9D8F");
    public MeshRenderer? informationTextBg;
    public MeshRenderer? levelTextBg;
    private readonly string _collect = CollectText;
    private readonly string _avoid = AvoidText;
    private readonly List<EnemyCollectible> _enemyCollectibleList = new();
    private IDuelRouter? _gameAreaController;
    private Transform? _playerTransform;
    private Transform _transform = null!;
    /// <summary>
    /// Zero until the first count arrives, so an enemy with shells starts out as the stronger one.
    /// </summary>
    private int _playerShellCount;
    private bool _isMoving;
    private bool _useInformationText;
    private readonly Action<int> _countHandler;
    private readonly Action _giveNext;
    /// <summary>
    /// Index of the next shell to hand over; it counts down and stands at -1 when none is left.
    /// </summary>
    private int _nextToGive;
    private Transform? _handOverParent;

    // Made with the object: made lazily, they would be made at its first contact in every level.
    public EnemyEntity()
    {
        _countHandler = UpdatePlayerShellCount;
        _giveNext = GiveNext;
    }

    /// <summary>True while the enemy is stronger than the player (a tie goes to the player).</summary>
    public bool CanWin => _playerShellCount < stackCount;
    public bool IsMoving => _isMoving;
    public int PlayerShellCount => _playerShellCount;
    public bool UseInformationText => _useInformationText;
    public IReadOnlyList<EnemyCollectible> EnemyCollectibleList => _enemyCollectibleList;
    /// <summary>The cue shown beside the count for the current look.</summary>
    public string Badge => CanWin ? StrongerBadge : BeatableBadge;

    protected override void OnCreated()
    {
        // The handler needs its references, and IsActive must be true, before BuildStack, because
        // assigning the shell list there paints at once.
        colorHandler.EnemyEntity = this;
        colorHandler.TrailRenderer = trailRenderer;
        colorHandler.StackGenerator = stackGenerator;
        IsActive = true;
        // Without a router the enemy still builds its stack, but CheckDistance and OnTriggerEnter
        // do nothing.
        _gameAreaController = FindObjectOfType<IDuelRouter>();
        _transform = Transform;
        BuildStack();
    }

    private void BuildStack()
    {
        var generated = stackGenerator.Generate(enemyCollectible, stackCount, MeasureTemplateBounds());
        FillEnemyCollectibleList(generated);
        colorHandler.EnemyCollectibleList = _enemyCollectibleList;
        // An empty stack has no outermost shell to measure, so the collider and trail keep their
        // sizes.
        if (_enemyCollectibleList.Count == 0) return;
        var s = OuterBoundsSize();
        // Lifts the stack by half its height plus 0.5: a height of 3 gives a centre at 2, and the
        // collider below then spans 0.5 to 3.5 above the enemy's origin.
        var local = new Vector3(0f, s.Y / 2f + 0.5f, 0f);
        stackGenerator.Transform.LocalPosition = local;
        if (trailRenderer != null) trailRenderer.StartWidth = s.X * 0.6f;
        boxCollider.Size = s;
        boxCollider.Center = local;
    }

    /// <summary>
    /// Keeps the generator's order, which the rest relies on: index 0 is the innermost shell and
    /// the last one the outermost.
    /// </summary>
    public void FillEnemyCollectibleList(List<IStackable> stackables)
    {
        _enemyCollectibleList.Clear();
        for (int i = 0; i < stackables.Count; i++)
            if (stackables[i] is EnemyCollectible e) _enemyCollectibleList.Add(e);
    }

    /// <summary>
    /// Builds a throwaway shell to measure its scaled mesh and destroys it before returning. A
    /// template without a mesh counts as a unit cube.
    /// </summary>
    private Vector3 MeasureTemplateBounds()
    {
        var probe = enemyCollectible.Instantiate(null);
        var size = Vector3.One;
        if (probe.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { Mesh: { } mesh } renderer)
            size = Abs((mesh.BoundsMax - mesh.BoundsMin) * renderer.Transform.LossyScale);
        probe.Runtime.DestroyImmediate(probe);
        return size;
    }

    /// <summary>
    /// Needs at least one shell; BuildStack checks that first.
    /// </summary>
    private Vector3 OuterBoundsSize()
    {
        var outer = _enemyCollectibleList[^1].meshRenderer;
        if (outer.Mesh is not { } mesh) return Vector3.One;
        return Abs((mesh.BoundsMax - mesh.BoundsMin) * outer.Transform.LossyScale);
    }

    /// <summary>
    /// A negative scale, as on a mirrored object, would otherwise give a negative size.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    protected override void OnEnabled()
    {
        StackController.OnStackCountChanged += _countHandler;
    }

    protected override void OnDisabled()
    {
        // The event is static and would keep calling this enemy if it stayed subscribed. Counts
        // sent while it is disabled are missed until the next change.
        StackController.OnStackCountChanged -= _countHandler;
    }

    protected override void OnStart()
    {
        _playerTransform = _gameAreaController?.GetPlayerTransform();
        if (_enemyCollectibleList.Count > 0) shellCountTextHandler.CenterStackObjectTransform = _enemyCollectibleList[0].Transform;
        shellCountTextHandler.SetStartLevel(stackCount);
        // Must come before SetInformationText, which reads the flag set here.
        SetUseInformationText();
        SetInformationText();
        SetLevelTextBgColor();
        UpdateBadge();
    }

    protected override void OnUpdate() => CheckDistance();

    public void UpdatePlayerShellCount(int playerShellCount)
    {
        // Stored first, because all the refreshes below read it through CanWin. Counts still
        // arrive after the duel, but the shells then keep their look, since ColorHandler stops on
        // IsActive.
        _playerShellCount = playerShellCount;
        SetInformationText();
        SetLevelTextBgColor();
        UpdateBadge();
        colorHandler.UpdateFirsShellColor();
    }

    public void SetUseInformationText() =>
        _useInformationText = _gameAreaController != null && _gameAreaController.GetLevelIndex() == TutorialLevelIndex;

    public void SetInformationText()
    {
        if (informationText == null) return;
        if (!_useInformationText)
        {
            informationText.GameObject.SetActive(false);
            return;
        }
        informationText.GameObject.SetActive(true);
        informationText.Text = CanWin ? _avoid : _collect;
        if (informationTextBg != null) informationTextBg.Material.Color = CanWin ? avoidColor : collectColor;
    }

    public void SetLevelTextBgColor()
    {
        if (levelTextBg != null) levelTextBg.Material.Color = CanWin ? avoidColor : collectColor;
    }

    private void UpdateBadge()
    {
        if (!shellCountTextHandler.stackCountText.GameObject.ActiveSelf) return;
        shellCountTextHandler.Badge = Badge;
        shellCountTextHandler.SpareBadge = CanWin ? BeatableBadge : StrongerBadge;
        shellCountTextHandler.UpdateText();
    }

    /// <summary>
    /// Only the gap along Z counts, ahead or behind and whatever the sideways offset. With the
    /// default of 30, a gap of 29.9 starts the run and one of exactly 30 does not.
    /// </summary>
    public void CheckDistance()
    {
        if (_isMoving || _playerTransform == null) return;
        if (MathF.Abs(_playerTransform.Position.Z - _transform.Position.Z) < minDistanceForMovement) PlayMovementAnimation();
    }

    public void PlayMovementAnimation()
    {
        // Set before the checks below, so an enemy without distance or speed is not tried again on
        // each update.
        _isMoving = true;
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values; it also keeps the division below from dividing by zero.
        if (!(distance > 0f) || !(speed > 0f)) return;
        // The defaults give 20 / 4 = 5 seconds at a steady pace, relative to where the enemy
        // stands now.
        _transform.MoveZ(distance, distance / speed).SetRelative().SetEase(Ease.Linear).SetOwner(this);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActive || other.Tag != TagNames.COLLECTIBLE_DETECTOR || _gameAreaController == null) return;
        // Against a stack of 10, a player with 9 shells loses and one with 10 wins.
        if (CanWin)
        {
            // A ghost passes straight through: the enemy stays and can duel again.
            if (!_gameAreaController.PlayerCanInteractObstacle()) return;
            // Counted only after the ghost check, so a pass-through adds neither a contact nor a
            // duel.
            _gameAreaController.CountContact(ContactKind);
            _gameAreaController.CountDuel(won: false);
            _gameAreaController.PlayerLostAgainstTheEnemy(damage);
            SoundController.PlaySound(SoundType.Break);
            FadeOut();
        }
        else
        {
            _gameAreaController.CountContact(ContactKind);
            _gameAreaController.CountDuel(won: true);
            GiveCollectibles(_gameAreaController.GetStackTransform());
            shellCountTextHandler.DisableTextField();
            if (trailRenderer != null) trailRenderer.GameObject.SetActive(false);
        }
        Deactivate();
    }

    public void FadeOut()
    {
        for (int i = 0; i < _enemyCollectibleList.Count; i++) _enemyCollectibleList[i].FadeOut();
        stackGenerator.FadeOutHatch();
    }

    /// <summary>
    /// Ends duelling for good, as nothing sets IsActive again after creation. A run already under
    /// way is not stopped here.
    /// </summary>
    public void Deactivate()
    {
        boxCollider.Enabled = false;
        IsActive = false;
    }

    /// <summary>Hands the shells over from the outermost inwards, spread over <see cref="collectAnimationDuration"/>.</summary>
    public void GiveCollectibles(Transform parent)
    {
        var g = stackGenerator.Transform;
        g.SetParent(parent, true);
        // Centres the stack on its new parent sideways and in height, and keeps only its offset
        // along Z.
        g.LocalPosition = new Vector3(0f, 0f, g.LocalPosition.Z);
        _handOverParent = parent;
        _nextToGive = _enemyCollectibleList.Count - 1;
        // Ten shells over 0.5 seconds give a pause of 0.05; with the first going at once, nine
        // pauses follow and the last shell leaves at 0.45.
        float pause = stackCount > 0 ? collectAnimationDuration / stackCount : 0f;
        // The outermost goes at once, the rest one pause after another.
        GiveNext();
        var sequence = Tween.Sequence(_enemyCollectibleList.Count).SetOwner(this);
        // Here n only counts the callbacks, one for each shell after the first; which shell goes
        // is decided by _nextToGive when the callback runs.
        for (int n = _enemyCollectibleList.Count - 2; n >= 0; n--)
        {
            sequence.AppendInterval(pause);
            sequence.AppendCallback(_giveNext);
        }
        // Hides the shells still waiting until GiveNext takes each one out.
        stackGenerator.GameObject.SetActive(false);
    }

    private void GiveNext()
    {
        // The index is already -1 when the stack is empty, so the direct call from
        // GiveCollectibles ends here.
        if (_nextToGive < 0 || _gameAreaController == null) return;
        var shell = _enemyCollectibleList[_nextToGive--];
        // The shell leaves the hidden generator so it shows on its way to the stack.
        shell.Transform.SetParent(_handOverParent, true);
        // Handed over only after the new parent is set, so the router receives a shell that is
        // already out of the generator.
        _gameAreaController.GivePlayerCollectible(shell.Transform);
    }
}
