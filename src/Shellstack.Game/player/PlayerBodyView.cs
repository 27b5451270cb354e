using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Game.Player;

/// <summary>
/// The little runner behind the stack: keeps to the stack's sideways position (steering moves the
/// stack, not the root) and swings its legs and bobs while the character runs forward.
/// </summary>
public sealed class PlayerBodyView : Component
{
    public Transform stackTransform = null!;
    public MovementController movementController = null!;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>Strides per second at full run.</summary>
    public float strideFrequency = 2.6f;
    public float legSwingDegrees = 32f;
    public float bobHeight = 0.06f;

    private float _phase;
    private float _baseY;

    protected override void OnStart() => _baseY = Transform.LocalPosition.Y;

    protected override void OnLateUpdate()
    {
        var local = Transform.LocalPosition;
        // Stack and body share the root as parent, so the stack's local x is the sideways offset.
        float x = stackTransform.Parent == Transform.Parent ? stackTransform.LocalPosition.X : Transform.Parent?.InverseTransformPoint(stackTransform.Position).X ?? stackTransform.Position.X;

        float swing = 0f;
        float bob = 0f;
        if (movementController.CanMoveVertical)
        {
            _phase += Time.DeltaTime * strideFrequency * MathF.Tau;
            if (_phase > MathF.Tau) _phase -= MathF.Tau;
            swing = MathF.Sin(_phase) * legSwingDegrees;
            bob = MathF.Abs(MathF.Sin(_phase)) * bobHeight;
        }
        else
        {
            _phase = 0f;
        }

        Transform.LocalPosition = new Vector3(x, _baseY + bob, local.Z);
        if (leftLeg != null) leftLeg.LocalEulerAngles = new Vector3(swing, 0f, 0f);
        if (rightLeg != null) rightLeg.LocalEulerAngles = new Vector3(-swing, 0f, 0f);
    }
}
