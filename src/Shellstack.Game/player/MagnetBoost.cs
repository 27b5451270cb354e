/*
 * Keeps a trigger volume on the stack while a booster switches its collider, visual and particles
 * on and off together. OnUpdate copies the stack's position whether or not the boost runs, so the
 * volume is in place when EnableBooster turns it on. Stack size events lift the visual, but only
 * while _isActive is set.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Player;

/// <summary>
/// A wide volume tagged "Magnet" that follows the stack while the boost lasts: road pieces and
/// coins that meet it fly to the character. Its visual sits on top of the outermost shell.
/// </summary>
public sealed class MagnetBoost : Booster
{
    public float zRange = 40f;
    public Collider boxCollider = null!;
    public Transform stackTransform = null!;
    public Transform magnetVisualTransform = null!;
    public ParticleBurst? magnetParticle;

    private GameObject _magnetVisual = null!;
    private Transform _transform = null!;
    private bool _isActive;
    private Action<Vector3>? _setMagnetVisualPosition;

    public bool IsActive => _isActive;

    protected override void OnCreated()
    {
        base.OnCreated();
        _transform = Transform;
        _magnetVisual = magnetVisualTransform.GameObject;
        _magnetVisual.SetActive(false);
        // Sized once, at creation: a zRange changed afterwards has no effect on the volume.
        boxCollider.Size = new Vector3(2f * GameData.PlatformWidth, 5f, zRange);
        boxCollider.Enabled = false;
        GameObject.Tag = TagNames.MAGNET;
    }

    protected override void OnEnabled()
    {
        // Kept in a field so that enabling again reuses one delegate and OnDisabled removes that
        // same one.
        _setMagnetVisualPosition ??= SetMagnetVisualPosition;
        StackController.OnStackSizeChanged += _setMagnetVisualPosition;
    }

    protected override void OnDisabled() => StackController.OnStackSizeChanged -= _setMagnetVisualPosition;

    protected override void OnUpdate()
    {
        if (stackTransform != null) _transform.Position = stackTransform.Position;
    }

    public void SetMagnetVisualPosition(Vector3 stackSize)
    {
        if (!_isActive || stackTransform == null) return;
        var p = magnetVisualTransform.Position;
        // Half the height leads from the stack's centre to its top edge: a stack at y 1.5 with
        // height 3 puts the visual at y 3, while x and z stay.
        magnetVisualTransform.Position = new Vector3(p.X, stackTransform.Position.Y + stackSize.Y * 0.5f, p.Z);
    }

    public override void EnableBooster()
    {
        _isActive = true;
        magnetParticle?.Play();
        _magnetVisual.SetActive(true);
        boxCollider.Enabled = true;
        base.EnableBooster();
    }

    public override void DisableBooster()
    {
        _isActive = false;
        magnetParticle?.Clear();
        _magnetVisual.SetActive(false);
        boxCollider.Enabled = false;
    }
}
