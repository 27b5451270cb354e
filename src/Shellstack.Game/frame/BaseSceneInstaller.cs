/*
 * Puts the objects set in the installer's public fields into the container, so those fields must
 * be filled before InstallBindings runs. The scene root comes from the installer's own game
 * object, while the container creates the mediator.
 */
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.UI;
using Shellstack.Game.Utils;

namespace Shellstack.Game.Frame;

/// <summary>Binds a scene's canvases, popup path table, scene root and mediator.</summary>
public abstract class BaseSceneInstaller<TScene, TMediator> : MonoInstaller
    where TScene : BaseScene
    where TMediator : BaseSceneMediator
{
    public Canvas _sceneCanvas = null!;
    public Canvas _popupCanvas = null!;
    public SerializableDictionary<string, string> _popupViewTemplatePaths = new();
    /// <summary>Scene components other objects receive by injection, each bound to its own type.</summary>
    public List<Component> sceneComponents = new();

    public override void InstallBindings(DiContainer container)
    {
        // The ids tell the two canvases apart and must match those on the Inject attributes of
        // BaseScene. The condition offers them to the scene root only.
        container.Bind<Canvas>().WithId("SceneCanvas").FromInstance(_sceneCanvas).AsCached().NonLazy().WhenInjectedInto<TScene>();
        container.Bind<Canvas>().WithId("PopupCanvas").FromInstance(_popupCanvas).AsCached().NonLazy().WhenInjectedInto<TScene>();
        container.Bind<SerializableDictionary<string, string>>().WithId("PopupViewTemplatePaths")
            .FromInstance(_popupViewTemplatePaths).AsCached().NonLazy().WhenInjectedInto<TScene>();
        var scene = GetComponent<TScene>() ?? throw new InvalidOperationException($"{GetType().Name} needs a {typeof(TScene).Name} on its object");
        container.BindInterfacesAndSelfTo<TScene>().FromInstance(scene).AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<TMediator>().AsSingle().NonLazy();
        // GetType gives the runtime class, so a component is requested by its concrete type and
        // not as Component.
        foreach (var c in sceneComponents) container.Bind(c.GetType()).FromInstance(c);
    }
}
