using Shellstack.Engine;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Stack;

/// <summary>
/// Pulls the open shells apart along the run like a telescope while the character is in the air
/// or sliding, and lets them spring back with a wobble that grows towards the inner shells.
/// </summary>
public sealed class StackAnimation : Component
{
    /// <summary>Each smaller open shell sits this share of the stretch value further back.</summary>
    public const float SpacingPerShell = 0.2f;
    public const float WobbleStep = 0.025f;
    public const float WobbleStepDuration = 0.2f;

    public bool IsStretching { get; private set; }
    public int CurrentStackCount { get; set; }
    public StretchData? StretchData { get; private set; }
    private IReadOnlyList<StackObject> _stackObjectList = Array.Empty<StackObject>();
    private Sequence _stretch;
    private Sequence _antiStretch;

    public void Initialize(IReadOnlyList<StackObject> stackObjects) => _stackObjectList = stackObjects;

    public void Stretch(StretchData stretchData)
    {
        ArgumentNullException.ThrowIfNull(stretchData);
        StretchData = stretchData;
        IsStretching = true;
        // The last motion on the shells wins outright: an older wobble must not pull a new line back.
        StopRunning();
        _stretch = Tween.Sequence(_stackObjectList.Count).SetOwner(this);
        float target = 0f;
        for (int i = _stackObjectList.Count - 1; i >= 0; i--)
        {
            var shell = _stackObjectList[i];
            if (!shell.IsActiveAndEnabled) continue;
            _stretch.Insert(0f, shell.LocalMoveZ(target, stretchData.Duration, Ease.Linear));
            target -= SpacingPerShell * stretchData.StretchValue;
        }
    }

    public void StretchWithLastStretchData()
    {
        if (StretchData != null) Stretch(StretchData);
    }

    public void AntiStretch()
    {
        IsStretching = false;
        StopRunning();
        _antiStretch = Tween.Sequence(_stackObjectList.Count).SetOwner(this);
        float p = 0f;
        for (int i = _stackObjectList.Count - 1; i >= 0; i--)
        {
            var shell = _stackObjectList[i];
            if (!shell.IsActiveAndEnabled) continue;
            var wobble = Tween.Sequence()
                .Append(shell.LocalMoveZ(p, WobbleStepDuration, Ease.OutQuad))
                .Append(shell.LocalMoveZ(-p, WobbleStepDuration, Ease.OutQuad))
                .Append(shell.LocalMoveZ(p * 0.5f, WobbleStepDuration, Ease.OutQuad))
                .Append(shell.LocalMoveZ(-p * 0.5f, WobbleStepDuration, Ease.OutQuad))
                .Append(shell.LocalMoveZ(shell.InitLocalZPosition, WobbleStepDuration, Ease.OutQuad));
            _antiStretch.Insert(0f, wobble.Handle);
            p += WobbleStep;
        }
    }

    private void StopRunning()
    {
        _stretch.Handle.Kill();
        _antiStretch.Handle.Kill();
    }

    protected override void OnDisabled() => StopRunning();
}
