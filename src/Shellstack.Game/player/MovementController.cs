using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Player;

/// <summary>
/// Pushes the player forward along world z every frame and shifts the stack sideways along world x,
/// keeping it between the road's edges. Neither axis is smoothed or damped.
/// </summary>
public sealed class MovementController : Component
{
    /// <summary>World units of sideways movement per unit of input delta.</summary>
    public float horizontalSpeed = 0.03f;

    /// <summary>Forward speed in world units per second (the default of the remote "playerSpeed").</summary>
    public float verticalSpeed = 12f;

    /// <summary>How far a lost duel pushes the character back.</summary>
    public float fallBackZPosition = 3f;

    /// <summary>Seconds the push back takes.</summary>
    public float fallBackDuration = 0.4f;

    private float _maxPlayerBound;
    private float _minPlayerBound;

    public Transform? PlayerTransform { get; set; }
    public Transform? StackTransform { get; set; }
    public bool CanMoveVertical { get; set; }
    public bool CanMoveHorizontal { get; set; }
    public float MinRoadBound { get; set; }
    public float MaxRoadBound { get; set; }

    /// <summary>Highest forward speed that added speed can reach.</summary>
    public float LimitSpeed => 40f;

    public float MinPlayerBound => _minPlayerBound;
    public float MaxPlayerBound => _maxPlayerBound;

    protected override void OnStart()
    {
        _maxPlayerBound = MaxRoadBound - 0.5f;
        _minPlayerBound = MinRoadBound + 0.5f;
    }

    protected override void OnUpdate()
    {
        if (!CanMoveVertical || PlayerTransform == null) return;
        PlayerTransform.Position += Vector3.UnitZ * (verticalSpeed * Time.DeltaTime);
    }

    public void SetInitialSpeed(float verticalSpeedParam) => verticalSpeed = verticalSpeedParam;

    public float GetVerticalSpeed() => verticalSpeed;

    public void AddVerticalSpeed(float amount) => verticalSpeed = MathF.Min(verticalSpeed + amount, LimitSpeed);

    /// <summary>Sets the road edges only; the allowed range of the stack stays as it was.</summary>
    public void SetRoadMinAndMaxValues(float min, float max)
    {
        MinRoadBound = min;
        MaxRoadBound = max;
    }

    public void CalculatePlayerBounds(float playerHorizontalLength)
    {
        _maxPlayerBound = MaxRoadBound - playerHorizontalLength / 2f;
        _minPlayerBound = MinRoadBound + playerHorizontalLength / 2f;
    }

    public void MoveHorizontal(float deltaX)
    {
        if (!CanMoveHorizontal || StackTransform == null) return;
        var p = StackTransform.Position;
        StackTransform.Position = new Vector3(p.X + horizontalSpeed * deltaX, p.Y, p.Z);
        ClampPlayerXPosition();
    }

    public void ClampPlayerXPosition()
    {
        if (StackTransform == null) return;
        var p = StackTransform.Position;
        // Minimum first, so an empty range (minimum above maximum) still resolves one way or the other.
        float x = p.X;
        if (x < _minPlayerBound) x = _minPlayerBound;
        else if (x > _maxPlayerBound) x = _maxPlayerBound;
        if (x != p.X) StackTransform.Position = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Stops the forward run and slides the character back; the caller decides when it runs again.</summary>
    public Tweener FallBack()
    {
        CanMoveVertical = false;
        var player = PlayerTransform ?? throw new InvalidOperationException("MovementController: PlayerTransform is not set");
        return player.MoveZ(-fallBackZPosition, fallBackDuration).SetRelative().SetEase(Ease.Linear);
    }
}
