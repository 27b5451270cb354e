/*
 * Starts the loading bar on Initialize and loads the game scene when the bar's tween completes,
 * because LoadingView.Init passes LoadGameScene as its completion callback.
 */
using Shellstack.Engine;

namespace Shellstack.Game.Frame;

public sealed class IntroSceneMediator : BaseSceneMediator
{
    private readonly ISceneManager _sceneManager;
    private readonly LoadingView _loadingView;

    public IntroSceneMediator(ISceneManager sceneManager, LoadingView loadingView)
    {
        _sceneManager = sceneManager;
        _loadingView = loadingView;
    }

    public override void Initialize() => _loadingView.Init();

    public void LoadGameScene() => _sceneManager.LoadScene(SceneNames.GAME, LoadSceneMode.Single, null);
}
