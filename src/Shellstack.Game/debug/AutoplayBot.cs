using System.Numerics;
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
/// Plays the game through the same finger a player uses: taps to start, then drags sideways
/// towards the nearest piece ahead. Serves demos, tests, soak runs and benchmarks.
/// </summary>
public sealed class AutoplayBot
{
    private static readonly Vector2 TapPoint = new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight * 0.42f);
    private const float LookAhead = 45f;
    private const float MaxWorldStepPerFrame = 0.35f;

    private readonly List<GroundCollectible> _pieces = new();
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

    public void Attach(Runtime runtime) => runtime.InputDriver = Drive;

    public void Drive(Runtime rt)
    {
        if (rt.ActiveScene == null || rt.ActiveScene.Name != SceneNames.GAME) { Release(rt); return; }
        if (CloseAdvertisement(rt)) return;
        if (!ReferenceEquals(_scene, rt.ActiveScene)) Bind(rt);
        if (_gameManager == null || _player == null) return;

        switch (_gameManager.GameState)
        {
            case GameStates.Market:
                Release(rt);
                // Give the scene a moment, as a person would, buy a start upgrade when it is
                // affordable, then tap the road.
                ++_waitFrames;
                if (_waitFrames == 12 && BuyButton(rt) is { } buy) { rt.Input.Tap(buy); break; }
                if (_waitFrames >= 24) rt.Input.Tap(TapPoint);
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
        _waitFrames = 0;
        _holding = false;
    }

    private void Steer(Runtime rt)
    {
        var stack = _player!.GetStackParentTransform();
        float x = stack.Position.X;
        float z = _player.GetPlayerTransform().Position.Z;
        float targetX = 0f;
        float best = float.MaxValue;
        if (_gameManager!.GameState == GameStates.Running)
        {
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
        }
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

    private void Release(Runtime rt)
    {
        if (!_holding) return;
        rt.Input.SetPointer(_pointer, false);
        _holding = false;
    }
}
