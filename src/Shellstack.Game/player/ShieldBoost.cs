/*
 * Listens to stack count changes from enabling until disabling or destruction, rescaling the
 * bubble on each one; disabling also hides the bubble and then notifies the boost controller.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Game.Stack;

namespace Shellstack.Game.Player;

/// <summary>Blocks obstacle damage while it lasts; its bubble grows with the stack.</summary>
public sealed class ShieldBoost : Booster
{
    /// <summary>The bubble, shown while the boost lasts.</summary>
    public GameObject shield = null!;

    private Action<int>? _updateShieldSize;

    public override void EnableBooster()
    {
        base.EnableBooster();
        _updateShieldSize ??= UpdateShieldSize;
        StackController.OnStackCountChanged += _updateShieldSize;
        shield.SetActive(true);
    }

    public void UpdateShieldSize(int shellCount)
    {
        // Adds one percent per shell to a base scale of 1: 0 shells give 1, 50 give 1.5.
        float s = 1f + 0.01f * shellCount;
        shield.Transform.LocalScale = new Vector3(s, s, s);
    }

    public override void DisableBooster()
    {
        if (_updateShieldSize != null) StackController.OnStackCountChanged -= _updateShieldSize;
        shield.SetActive(false);
        BoostController?.OnShieldBoosterDisable();
    }

    protected override void OnDestroyed()
    {
        // Covers destruction while the boost still runs; once DisableBooster has unsubscribed,
        // removing the handler again does nothing.
        if (_updateShieldSize != null) StackController.OnStackCountChanged -= _updateShieldSize;
    }
}
