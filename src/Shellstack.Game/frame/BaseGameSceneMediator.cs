/*
 * Subscribes three handlers to the runtime's input in Initialize and removes the same three in
 * Dispose. A subclass overrides the handlers it needs, and when it overrides Initialize or Dispose
 * it must call the base, or the subscriptions are never made or outlive it.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Frame;

/// <summary>A mediator that hears the one finger between its scene's start and end.</summary>
public abstract class BaseGameSceneMediator : BaseSceneMediator
{
    private readonly InputState _touch = Runtime.Current.Input;

    public override void Initialize()
    {
        base.Initialize();
        _touch.FingerDown += OnFingerDown;
        _touch.FingerUpdate += OnFingerUpdate;
        _touch.FingerUp += OnFingerUp;
    }

    public override void Dispose()
    {
        _touch.FingerDown -= OnFingerDown;
        _touch.FingerUpdate -= OnFingerUpdate;
        _touch.FingerUp -= OnFingerUp;
        base.Dispose();
    }

    protected virtual void OnFingerDown(Finger finger) { }
    protected virtual void OnFingerUpdate(Finger finger) { }
    protected virtual void OnFingerUp(Finger finger) { }
}
