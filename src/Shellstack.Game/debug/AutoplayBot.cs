using System.Numerics;
using System.Runtime.Intrinsics;
using Shellstack.Engine;
using Shellstack.Engine.UI;
using Shellstack.Game.Ads;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;

namespace Shellstack.Game.Debug;

/// <summary>
/// Plays the game through the same finger a player uses: answers the offers on screen (claims
/// them when an advertisement can be watched, otherwise waits for "No thanks"), now and then
/// opens the shape shop and picks an owned shape, buys an upgrade, taps to start, then drags
/// sideways. Careful, it weighs every line across the road by the shells the obstacles on it
/// would take and the pieces it would pick up, and steers for the cheapest; reckless, it only
/// chases pieces. Serves demos, tests, soak runs and benchmarks.
/// </summary>
public sealed class AutoplayBot
{
    private static readonly Vector2 TapPoint = new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight * 0.42f);
    private const float LookAhead = 45f;
    private const float HazardHorizon = 32f;
    private const float MaxWorldStepPerFrame = 0.35f;
    private const int Candidates = 29;
    /// <summary>A shell lost weighs this many pieces gained: the bot goes round where it can.</summary>
    private const float HazardWeight = 4f;

    private readonly RoadHazards _hazards = new();
    private float _lastTargetX;

    /// <summary>Ignores obstacles and steers at pieces only.</summary>
    public bool Reckless { get; set; }

    private readonly List<GroundCollectible> _pieces = new();
    private LineHazard[] _lineHazards = new LineHazard[64];
    private LinePiece[] _linePieces = new LinePiece[256];
    private LineReward[] _lineRewards = new LineReward[32];
    private readonly List<Stack.EnemyEntity> _enemies = new();
    private readonly List<Obstacles.JumpPlatformEntity> _pads = new();
    private readonly List<Obstacles.EscapeRampEntity> _ramps = new();
    /// <summary>What riding a pad or a ramp is worth, in pieces: the bot takes every one it can reach.</summary>
    private const float RideReward = 6f;
    private Scene? _scene;
    private SimulatedAdNetwork? _network;
    private GameManager? _gameManager;
    private PlayerController? _player;
    private MovementController? _movement;
    private Vector2 _pointer = TapPoint;
    private bool _holding;
    private int _waitFrames;
    private int _popupFrames;
    private int _popupsSeen;
    private int _offerFrames;
    private int _marketVisits;
    private bool _boughtThisVisit;
    private bool _temporaryShellTapped;
    private bool _shopVisited;
    private bool _shopPicked;
    /// <summary>Frames between two presses of the bot in the waiting screen.</summary>
    private const int MarketActionInterval = 8;
    /// <summary>Frames the bot "reads" an offer before answering it.</summary>
    private const int OfferReadFrames = 30;

    public void Attach(Runtime runtime) => runtime.InputDriver = Drive;

    public void Drive(Runtime rt)
    {
        if (rt.ActiveScene == null || rt.ActiveScene.Name != SceneNames.GAME) { Release(rt); return; }
        if (CloseAdvertisement(rt)) return;
        if (!ReferenceEquals(_scene, rt.ActiveScene)) Bind(rt);
        if (_gameManager == null || _player == null) return;
        if (AnswerOffer(rt)) return;

        switch (_gameManager.GameState)
        {
            case GameStates.Market:
                Release(rt);
                // Give the scene a moment, as a person would, then one press at a time: the
                // temporary shells, the shop now and then, an affordable start upgrade, the road.
                ++_waitFrames;
                if (_waitFrames < 12 || _waitFrames % MarketActionInterval != 0) break;
                rt.Input.Tap(NextMarketPress(rt) ?? TapPoint);
                break;
            case GameStates.Running:
            case GameStates.FinishLineReached:
                Steer(rt);
                break;
            default:
                Release(rt);
                PlayResultPopup(rt);
                break;
        }
    }

    /// <summary>An interstitial on screen: tap its close button once it shows. Rewarded videos run to their end.</summary>
    private bool CloseAdvertisement(Runtime rt)
    {
        _network ??= rt.ProjectContainer?.TryResolve<SimulatedAdNetwork>(out var n) == true ? n : null;
        if (_network == null || _network.Showing == AdOverlayKind.None) return false;
        Release(rt);
        var close = _network.CloseButton;
        if (_network.Showing == AdOverlayKind.Interstitial && close is { IsActiveAndEnabled: true } && close.GetComponent<UiRect>() is { } rect)
            rt.Input.Tap(rect.GetRect().Center);
        return true;
    }

    /// <summary>
    /// Continues from the result popup; every third popup that offers an advertisement is
    /// claimed instead, so long runs see both ways out.
    /// </summary>
    private void PlayResultPopup(Runtime rt)
    {
        var scene = rt.ActiveScene?.Container?.TryResolve<GameScene>(out var gs) == true ? gs : null;
        var claim = (scene?.PopupController?.ActivePopupView as ResultPopupView)?._claimController;
        if (claim == null) { _popupFrames = 0; return; }
        // A person reads the popup for a moment before pressing.
        if (++_popupFrames < 40 || _popupFrames % 20 != 0) return;
        Button? target = null;
        if (claim.adButton.IsActiveAndEnabled && claim.adButton.Interactable && _popupsSeen % 3 == 2) target = claim.adButton;
        else if (claim.normalButton.IsActiveAndEnabled && claim.normalButton.Interactable) target = claim.normalButton;
        else if (claim.noThanksButton.IsActiveAndEnabled && claim.noThanksButton.Interactable) target = claim.noThanksButton;
        if (target?.GetComponent<UiRect>() is not { } rect) return;
        rt.Input.Tap(rect.GetRect().Center);
        _popupsSeen++;
        _popupFrames = -100000; // one press per popup
    }

    /// <summary>An offer popup is open: after a moment claim it if a video can be watched, else refuse it once it lets us.</summary>
    private bool AnswerOffer(Runtime rt)
    {
        var offers = _gameManager!.adPopupController;
        if (offers == null || !offers.IsAnyPopupOpen()) { _offerFrames = 0; return false; }
        Release(rt);
        if (++_offerFrames < OfferReadFrames || _offerFrames % 10 != 0) return true;
        bool canWatch = _network?.IsRewardedVideoAvailable() == true;
        var popups = offers.AllPopups;
        for (int i = 0; i < popups.Count; i++)
        {
            var popup = popups[i];
            if (!popup.IsOpen) continue;
            var button = canWatch ? popup.ClaimButton : popup.NoThanksButton;
            if (button is not { IsActiveAndEnabled: true } || button.GetComponent<UiRect>() is not { } rect) continue;
            rt.Input.Tap(rect.GetRect().Center);
            _offerFrames = 0;
            return true;
        }
        return true;
    }

    /// <summary>What the bot presses next in the waiting screen; null when it is ready to run.</summary>
    private Vector2? NextMarketPress(Runtime rt)
    {
        var gm = _gameManager!;
        var shop = gm.shopController;
        if (shop != null && shop.IsActive)
        {
            if (!_shopPicked)
            {
                _shopPicked = true;
                for (int i = 0; i < shop.Cards.Count; i++)
                {
                    var card = shop.Cards[i];
                    if (card.HasProduct && !card.IsSelected) return Center(card);
                }
            }
            _shopVisited = true;
            return Center(shop.closeButton);
        }
        var temporary = gm.adButtonController?.temporaryShellButton.ActiveClaimButton;
        if (!_temporaryShellTapped && temporary is { IsActiveAndEnabled: true } && _network?.IsRewardedVideoAvailable() == true)
        {
            _temporaryShellTapped = true;
            return Center(temporary);
        }
        // Every third level, when there is a choice of shapes.
        if (!_shopVisited && shop != null && shop.shopView.ActiveInHierarchy && _marketVisits % 3 == 1 && OwnedCards(shop) >= 2)
        {
            _shopVisited = true;
            _shopPicked = false;
            return Center(shop.openButton);
        }
        if (!_boughtThisVisit)
        {
            _boughtThisVisit = true;
            if (BuyButton(rt) is { } buy) return buy;
        }
        return null;
    }

    private static int OwnedCards(ShopController shop)
    {
        int n = 0;
        for (int i = 0; i < shop.Cards.Count; i++) if (shop.Cards[i].HasProduct) n++;
        return n;
    }

    private static Vector2? Center(Component? c) => Center(c?.GameObject);

    private static Vector2? Center(GameObject? go) =>
        go != null && go.ActiveInHierarchy && go.GetComponent<UiRect>() is { } rect ? rect.GetRect().Center : null;

    private Vector2? BuyButton(Runtime rt)
    {
        var market = _gameManager?.marketController;
        var button = market?.startIndexMarketButton;
        if (market?.marketRoot is not { ActiveInHierarchy: true } || button == null) return null;
        if (button.Disabled || button.ReachedMax) return null;
        return button.GetComponent<UiRect>()?.GetRect().Center;
    }

    private void Bind(Runtime rt)
    {
        _scene = rt.ActiveScene;
        _gameManager = rt.FindObjectOfType<GameManager>();
        _player = rt.FindObjectOfType<PlayerController>();
        _movement = rt.FindObjectOfType<MovementController>();
        _pieces.Clear();
        foreach (var p in rt.FindObjectsOfType<GroundCollectible>(includeInactive: false)) _pieces.Add(p);
        _hazards.Bind(rt);
        _enemies.Clear();
        _enemies.AddRange(rt.FindObjectsOfType<Stack.EnemyEntity>(includeInactive: true));
        _pads.Clear();
        _pads.AddRange(rt.FindObjectsOfType<Obstacles.JumpPlatformEntity>(includeInactive: true));
        _ramps.Clear();
        _ramps.AddRange(rt.FindObjectsOfType<Obstacles.EscapeRampEntity>(includeInactive: true));
        _lastTargetX = 0f;
        _waitFrames = 0;
        _holding = false;
        _marketVisits++;
        _boughtThisVisit = false;
        _temporaryShellTapped = false;
        _shopVisited = false;
        _shopPicked = false;
        _offerFrames = 0;
        _popupFrames = 0;
    }

    private void Steer(Runtime rt)
    {
        var stack = _player!.GetStackParentTransform();
        float x = stack.Position.X;
        float z = _player.GetPlayerTransform().Position.Z;
        float targetX = 0f;
        // On a lift or a water slide the finger tilts the carrier: keep it level, near the middle.
        if (_player.movementInteractionHandler?.IsOnCarrier == true) targetX = 0f;
        else if (_gameManager!.GameState == GameStates.Running)
            targetX = Reckless ? NearestPieceX(x, z) : CheapestLineX(x, z);
        float speed = _movement?.horizontalSpeed ?? 0.03f;
        float stepWorld = Math.Clamp(targetX - x, -MaxWorldStepPerFrame, MaxWorldStepPerFrame);
        if (!_holding)
        {
            _pointer = TapPoint;
            rt.Input.SetPointer(_pointer, true);
            _holding = true;
            return;
        }
        _pointer += new Vector2(stepWorld / speed, 0f);
        rt.Input.SetPointer(_pointer, true);
    }

    private float NearestPieceX(float x, float z)
    {
        float targetX = 0f;
        float best = float.MaxValue;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (!p.IsAlive || p.HasCollected || !p.GameObject.ActiveInHierarchy) continue;
            float dz = p.Transform.Position.Z - z;
            if (dz <= 0.5f || dz > LookAhead) continue;
            // Prefer near pieces that need little sideways travel.
            float cost = dz + MathF.Abs(p.Transform.Position.X - x) * 1.5f;
            if (cost < best) { best = cost; targetX = p.Transform.Position.X; }
        }
        // Reckless: any enemy ahead is the first thing to run at.
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!e.IsActive) continue;
            var pos = e.Transform.Position;
            float dz = pos.Z - z;
            if (dz <= 0.5f || dz > LookAhead) continue;
            float cost = dz * 0.5f + MathF.Abs(pos.X - x);
            if (cost < best) { best = cost; targetX = pos.X; }
        }
        return targetX;
    }

    /// <summary>
    /// The x to steer for: of evenly spaced lines across the reachable road, the one whose path
    /// (sideways at full speed from here, then straight on) costs least in shells, less the
    /// pieces it passes through. Ties go to the line chosen last, so the bot does not dither.
    /// What does not depend on the line (the depths, the reach there, the weights) is worked out
    /// once a frame; the lines then add the same terms in the same order as before.
    /// </summary>
    private float CheapestLineX(float x, float z)
    {
        var stackController = _player!.StackController;
        var size = stackController.CurrentSize;
        float half = MathF.Max(size.X, 1f) / 2f + 0.2f;
        float forward = MathF.Max(_movement?.verticalSpeed ?? 12f, 1f);
        // Sideways world units per forward unit when the finger moves as fast as the bot lets it.
        float slope = MaxWorldStepPerFrame * 60f / forward;
        _hazards.Refresh(z, HazardHorizon, forward, MathF.Max(size.Z, 0.6f));
        float min = _movement?.MinPlayerBound ?? -GameData.PlatformBound;
        float max = _movement?.MaxPlayerBound ?? GameData.PlatformBound;
        if (max < min) max = min = (min + max) / 2f;

        int hazards = GatherHazards(x, z, slope);
        int ahead = GatherPieces(x, z, slope);
        int rewards = GatherRewards(x, z, slope, half);
        float pieceReach = half + 0.3f;
        // Eight lines at a time; each lane adds the same terms in the same order a line alone would.
        for (int c = 0; c < LineSlots; c++) _lineTargets[c] = c < Candidates ? min + (max - min) * c / (Candidates - 1) : max;
        var xs = Vector256.Create(x);
        var halves = Vector256.Create(half);
        var pieceReaches = Vector256.Create(pieceReach);
        var lasts = Vector256.Create(_lastTargetX);
        for (int block = 0; block < LineSlots; block += Lanes)
        {
            var targets = Vector256.Create(_lineTargets, block);
            var d = targets - xs;
            var absD = Vector256.Abs(d);
            var rightward = Vector256.GreaterThan(d, Vector256<float>.Zero);
            var cost = Vector256<float>.Zero;
            for (int h = 0; h < hazards; h++)
            {
                ref readonly var hz = ref _lineHazards[h];
                // Where the path is across the hazard's depth.
                var a = hz.Near.At(xs, targets, absD, rightward);
                var b = hz.Far.At(xs, targets, absD, rightward);
                var lo = Lower(a, b) - halves;
                var hi = Higher(a, b) + halves;
                var miss = Vector256.LessThanOrEqual(hi, Vector256.Create(hz.MinX)) | Vector256.GreaterThanOrEqual(lo, Vector256.Create(hz.MaxX));
                cost += Vector256.AndNot(Vector256.Create(hz.Weight), miss);
            }
            for (int i = 0; i < ahead; i++)
            {
                ref readonly var p = ref _linePieces[i];
                var meets = Vector256.LessThan(Vector256.Abs(p.Depth.At(xs, targets, absD, rightward) - Vector256.Create(p.X)), pieceReaches);
                cost -= Vector256.Create(p.Weight) & meets;
            }
            var reward = Vector256<float>.Zero;
            for (int i = 0; i < rewards; i++)
            {
                ref readonly var box = ref _lineRewards[i];
                var a = box.Near.At(xs, targets, absD, rightward);
                var b = box.NearEdgeOnly ? a : box.Far.At(xs, targets, absD, rightward);
                var boxHalf = Vector256.Create(box.Half);
                var lo = Lower(a, b) - boxHalf;
                var hi = Higher(a, b) + boxHalf;
                var minX = Vector256.Create(box.MinX);
                var maxX = Vector256.Create(box.MaxX);
                // Wholly inside across its width, so the whole stack meets it.
                var crosses = box.NearEdgeOnly
                    ? Vector256.GreaterThanOrEqual(lo, minX) & Vector256.LessThanOrEqual(hi, maxX)
                    : Vector256.GreaterThan(hi, minX) & Vector256.LessThan(lo, maxX);
                reward += Vector256.Create(box.Reward) & crosses;
            }
            cost -= reward;
            // A little for going far sideways, and for changing one's mind.
            cost += Vector256.Create(0.02f) * Vector256.Abs(targets - xs) + Vector256.Create(0.05f) * Vector256.Abs(targets - lasts);
            cost.CopyTo(_lineCosts, block);
        }
        float bestX = x, bestCost = float.MaxValue;
        for (int c = 0; c < Candidates; c++)
            if (_lineCosts[c] < bestCost) { bestCost = _lineCosts[c]; bestX = _lineTargets[c]; }
        _lastTargetX = bestX;
        return bestX;
    }

    private const int Lanes = 8;
    private const int LineSlots = (Candidates + Lanes - 1) / Lanes * Lanes;
    private readonly float[] _lineTargets = new float[LineSlots];
    private readonly float[] _lineCosts = new float[LineSlots];

    // The smaller and larger of two path positions. They differ from MathF.Min and Max only in the
    // sign of a zero, which the half width added next takes away; positions are never NaN.
    private static Vector256<float> Lower(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.LessThan(a, b), a, b);
    private static Vector256<float> Higher(Vector256<float> a, Vector256<float> b) => Vector256.ConditionalSelect(Vector256.GreaterThan(a, b), a, b);

    /// <summary>
    /// Where a path from <c>x</c> is, a given depth ahead, for a line <c>d</c> to the side: the line
    /// itself once the path has reached it, else as far as the path got. The reach is the same for
    /// every line, so it is worked out once.
    /// </summary>
    private readonly struct PathDepth
    {
        private readonly bool _behind;
        private readonly float _reach, _right, _left;

        public PathDepth(float x, float slope, float dz)
        {
            _behind = dz <= 0f;
            _reach = slope * dz;
            _right = x + _reach;
            _left = x - _reach;
        }

        /// <summary>
        /// For eight lines at once (their targets, their distances from <c>x</c> unsigned, and
        /// whether each is to the right), what <c>behind ? x : |d| &lt;= reach ? target : d &gt; 0 ?
        /// x + reach : x - reach</c> gives for one.
        /// </summary>
        public Vector256<float> At(Vector256<float> x, Vector256<float> target, Vector256<float> absD, Vector256<float> rightward)
        {
            if (_behind) return x;
            var beyond = Vector256.ConditionalSelect(rightward, Vector256.Create(_right), Vector256.Create(_left));
            return Vector256.ConditionalSelect(Vector256.LessThanOrEqual(absD, Vector256.Create(_reach)), target, beyond);
        }
    }

    private readonly record struct LineHazard(PathDepth Near, PathDepth Far, float MinX, float MaxX, float Weight);
    private readonly record struct LinePiece(PathDepth Depth, float X, float Weight);
    /// <summary>A box worth steering through, as this frame sees it.</summary>
    private readonly record struct LineReward(PathDepth Near, PathDepth Far, float MinX, float MaxX, float Half, bool NearEdgeOnly, float Reward);

    private int GatherHazards(float x, float z, float slope)
    {
        var items = _hazards.Items;
        if (_lineHazards.Length < items.Length) Array.Resize(ref _lineHazards, Math.Max(items.Length, _lineHazards.Length * 2));
        for (int h = 0; h < items.Length; h++)
        {
            ref readonly var hz = ref items[h];
            // Nearer costs are surer; far ones may still be steered round later.
            float near = 1f - 0.5f * Math.Clamp((hz.MinZ - z) / HazardHorizon, 0f, 1f);
            _lineHazards[h] = new LineHazard(
                new PathDepth(x, slope, hz.MinZ - z - 0.5f), new PathDepth(x, slope, hz.MaxZ - z + 0.5f),
                hz.MinX, hz.MaxX, hz.Cost * HazardWeight * near);
        }
        return items.Length;
    }

    /// <summary>The pieces ahead, looked up once rather than once per line.</summary>
    private int GatherPieces(float x, float z, float slope)
    {
        int ahead = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            // A piece that has left for the stack is skipped before its place is worked out (the
            // stack moves it every frame); then the depth, as most pieces are out of sight, and it
            // spares them the walk up the hierarchy.
            if (p.HasCollected) continue;
            var pos = p.CachedTransform.Position;
            float dz = pos.Z - z;
            if (dz <= 0.5f || dz > LookAhead) continue;
            if (!p.IsAlive || !p.GameObject.ActiveInHierarchy) continue;
            if (ahead == _linePieces.Length) Array.Resize(ref _linePieces, _linePieces.Length * 2);
            _linePieces[ahead++] = new LinePiece(new PathDepth(x, slope, dz), pos.X, 1f - 0.6f * dz / LookAhead);
        }
        return ahead;
    }

    /// <summary>Enemies the player can beat (their shells), and pads and ramps still open, in the
    /// order the lines are scored by; those out of reach ahead are left out, as no line meets them.</summary>
    private int GatherRewards(float x, float z, float slope, float half)
    {
        int n = 0;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!e.IsActive || e.CanWin) continue;
            e.boxCollider.GetWorldBounds(out var min, out var max);
            AddReward(ref n, min, max, x, z, slope, half, false, 2f + 0.5f * e.stackCount);
        }
        for (int i = 0; i < _pads.Count; i++)
        {
            if (!_pads[i].boxCollider.Enabled) continue;
            _pads[i].boxCollider.GetWorldBounds(out var min, out var max);
            AddReward(ref n, min, max, x, z, slope, half - 0.4f, false, RideReward);
        }
        for (int i = 0; i < _ramps.Count; i++)
        {
            if (!_ramps[i].boxCollider.Enabled) continue;
            _ramps[i].boxCollider.GetWorldBounds(out var min, out var max);
            AddReward(ref n, min, max, x, z, slope, half - 0.4f, true, RideReward);
        }
        return n;
    }

    private void AddReward(ref int n, Vector3 min, Vector3 max, float x, float z, float slope, float half, bool nearEdgeOnly, float reward)
    {
        float dz = min.Z - z;
        if (dz <= 0f || dz > LookAhead) return;
        if (n == _lineRewards.Length) Array.Resize(ref _lineRewards, _lineRewards.Length * 2);
        var near = new PathDepth(x, slope, dz);
        _lineRewards[n++] = new LineReward(near, nearEdgeOnly ? near : new PathDepth(x, slope, max.Z - z), min.X, max.X, half, nearEdgeOnly, reward);
    }

    private void Release(Runtime rt)
    {
        if (!_holding) return;
        rt.Input.SetPointer(_pointer, false);
        _holding = false;
    }
}
