/*
 * Gives mediators empty lifecycle methods to override; an overridden Dispose must call the base,
 * which kills their tweens.
 */
using Shellstack.Engine.Injection;
using Shellstack.Engine.Tweens;

namespace Shellstack.Game.Frame;

public abstract class BaseSceneMediator : IInitializable, ITickable, IDisposable
{
    public virtual void Initialize() { }
    public virtual void Tick() { }
    public virtual void Dispose() => Tween.Kill(this);
}
