/*
 * Builds the intro scene's objects in code and wires them together by setting fields. The root
 * object carries the context, the installer and the scene component, while the loading view sits
 * on its own canvas. The installer is then given both canvases and the view, so that the view and
 * IntroSceneMediator can work together.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.UI;

namespace Shellstack.Game.Frame;

/// <summary>The intro scene: title and a loading bar that fills before the game starts.</summary>
public static class IntroSceneLayout
{
    public static void Build(Scene scene)
    {
        var root = new GameObject("SceneContext");
        var context = root.AddComponent<SceneContext>();
        var installer = root.AddComponent<IntroSceneInstaller>();
        root.AddComponent<IntroScene>();
        context.Installers.Add(installer);

        var cam = SceneLayoutKit.Camera(new Vector3(0, 5, -10), Vector3.Zero);
        cam.SkyTop = Color.FromHex("#3A7BD5");
        cam.SkyBottom = Color.FromHex("#9ED8F5");
        // MainThreadDispatcher.Instance throws unless a live dispatcher exists, so the scene gets
        // one here.
        new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();

        var sceneCanvas = SceneLayoutKit.SceneCanvas();
        var loading = SceneLayoutKit.View<LoadingView>("LoadingView", sceneCanvas.Transform);
        var t = loading.Transform;
        UiFactory.Label(UiFactory.Rect("Title", t, 0.5f, 0.36f, 0, 0, 500, 110), "SHELLSTACK", 76, Color.White, TextAlign.Center, 5f);
        UiFactory.Label(UiFactory.Rect("Subtitle", t, 0.5f, 0.36f, 0, 78, 500, 40), "stack them all", 30, Color.White.WithAlpha(0.9f), TextAlign.Center, 2f);
        var barBack = UiFactory.Rect("LoadingBarBack", t, 0.5f, 0.78f, 0, 0, 380, 34);
        UiFactory.Image(barBack, SceneLayoutKit.Ink.WithAlpha(0.55f), ImageShape.Rounded);
        var fill = UiFactory.Rect("LoadingBarFill", barBack.Transform).Stretch(5);
        var fillImage = UiFactory.Image(fill, SceneLayoutKit.Accent, ImageShape.Rounded);
        fillImage.FillMethod = FillMethod.Horizontal;
        // Starts empty because LoadingView.Init tweens this amount from 0 to 1 along the
        // horizontal fill.
        fillImage.FillAmount = 0f;
        UiFactory.Label(UiFactory.Rect("LoadingText", t, 0.5f, 0.78f, 0, 48, 380, 36), "Loading", 26, Color.White, TextAlign.Center, 2f);
        // Must be set before LoadingView.Init runs, since its tween writes to this image.
        loading._loadingImage = fillImage;

        installer._sceneCanvas = sceneCanvas;
        installer._popupCanvas = SceneLayoutKit.PopupCanvas();
        installer.sceneComponents.Add(loading);
    }
}
