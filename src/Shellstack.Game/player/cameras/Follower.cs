using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Game.Player.Cameras;

/// <summary>Keeps its object at a fixed offset from a target, optionally holding one axis still.</summary>
public sealed class Follower : Component
{
    public Transform? target;
    public bool freezeX;
    public bool freezeY;
    public bool freezeZ;
    private Vector3 _offset;
    private bool _canFollow;

    public bool CanFollow => _canFollow;

    protected override void OnCreated()
    {
        if (target == null)
        {
            Log.Error("You should set target");
            return;
        }
        _offset = Transform.Position - target.Position;
        _canFollow = true;
    }

    public void SetTarget(Transform targetParam) => target = targetParam;

    public void ChangeFollow(bool canFollow) => _canFollow = canFollow;

    protected override void OnLateUpdate()
    {
        if (!_canFollow || target == null) return;
        var own = Transform.Position;
        var next = target.Position + _offset;
        // Only the first frozen axis, in the order x, y, z, is held; it stays exactly where it is
        // (adding the offset to it again would walk the object away frame by frame).
        if (freezeX) next.X = own.X;
        else if (freezeY) next.Y = own.Y;
        else if (freezeZ) next.Z = own.Z;
        Transform.Position = next;
    }
}
