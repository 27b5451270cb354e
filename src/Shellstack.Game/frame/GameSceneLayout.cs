/*
 * Build assembles the whole game scene in code: first the context with its installers, then the
 * camera, player and managers, then the canvases and views. The private helpers each build one
 * piece of interface and write references to it into the view or controller that drives it. Panels
 * that should not show at once are switched off at the end of their helper. Last, Build hands the
 * finished canvases, camera and components to the installer, which later binds them for injection.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.UI;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Debug;
using Shellstack.Game.Economy;
using Shellstack.Game.Finish;
using Shellstack.Game.Flow;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Stack;
using static Shellstack.Game.Shared.SceneLayoutKit;

namespace Shellstack.Game.Frame;

/// <summary>The game scene as authored: installers, camera, controllers, the screen views and popup layer.</summary>
public static class GameSceneLayout
{
    /// <summary>
    /// Pairs the name that code passes to ShowPopupView with the path of the popup's template.
    /// Build copies the pairs into the installer's table, which reaches the popup controller
    /// through the scene root, so a new popup needs an entry here under the same constant.
    /// </summary>
    public static readonly (string Name, string Path)[] PopupPaths =
    {
        (GameSceneMediator.LevelFinishedPopupViewName, "popups/LevelFinishedPopupView"),
        (GameSceneMediator.LevelFailedPopupViewName, "popups/LevelFailedPopupView"),
        (HomeView.SettingsPopupViewName, "popups/SettingsPopupView"),
    };

    /// <summary>
    /// Past the last level, play goes round from here: the first level that mixes the obstacles,
    /// so the teaching levels (steering, collecting, each obstacle alone) are not played again.
    /// </summary>
    public const int RestartLevelIndex = 15;

    /// <summary>
    /// The order of steps follows the references: an object is created before the step that passes
    /// it on. The helpers take the views and controllers as arguments, so moving a call up can
    /// leave it without its target.
    /// </summary>
    public static void Build(Scene scene, LaunchOptions options)
    {
        var root = new GameObject("SceneContext");
        var context = root.AddComponent<SceneContext>();
        var installer = root.AddComponent<GameSceneInstaller>();
        var levelInstaller = root.AddComponent<LevelLoaderSystemInstaller>();
        root.AddComponent<GameScene>();
        context.Installers.Add(installer);
        context.Installers.Add(levelInstaller);
        levelInstaller._playingLevelIndex = options.TakePlayingLevelIndex();
        levelInstaller._restartLevelIndex = RestartLevelIndex;
        levelInstaller._levelPathsByIndex = LevelPathTable.Load(options.ContentDirectory);
        // These go into the dictionary the installer already holds, the same instance that
        // InstallBindings binds for the scene root.
        foreach (var (name, path) in PopupPaths) installer._popupViewTemplatePaths.Add(name, path);

        var camera = SceneLayoutKit.Camera(new Vector3(0, 10.5f, -12.5f), new Vector3(0, 0, 9f), 58f);
        SceneLayoutKit.Light();
        new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();

        // The player comes before the camera rig, because the rig is created from the player's
        // stack parent transform.
        var player = PlayerFactory.Create(null);
        CameraRigFactory.Create(player.GetStackParentTransform(), camera);

        // The controllers share this one object, and the factories below that take its transform
        // are given it as their parent. The tag lets the object be found without a reference.
        var managers = new GameObject("GameManager") { Tag = TagNames.GAME_CONTROLLER };
        var gameManager = managers.AddComponent<GameManager>();
        var area = managers.AddComponent<GameAreaController>();
        var tutorial = managers.AddComponent<TutorialController>();
        var market = managers.AddComponent<MarketController>();
        area.collectibleController = managers.AddComponent<CollectibleController>();
        area.coinCollectibleController = managers.AddComponent<CoinCollectibleController>();
        // The area and its coin controller point at each other, so both components have to exist
        // before the links are set. The same holds for the area and the game manager further down.
        area.coinCollectibleController.gameAreaController = area;
        gameManager.gameAreaController = area;
        area.environmentColorController = Obstacles.EnvironmentFactory.Create(camera.Transform);
        gameManager.tutorialController = tutorial;
        gameManager.marketController = market;
        gameManager.playerController = player;
        gameManager.touchInputController = managers.AddComponent<TouchInputController>();
        gameManager.remoteController = managers.AddComponent<RemoteController>();
        gameManager.finishScenarioController = FinishScenarioFactory.Create(managers.Transform);
        gameManager.shellShapeController = ShellShapeFactory.Create(managers.Transform);
        gameManager.trailController = TrailControllerFactory.Create(managers.Transform);
        area.gameManager = gameManager;
        managers.AddComponent<Obstacles.TimerManager>();
        var ads = Ads.AdManagerFactory.Create(managers.Transform);
        var sounds = Sounds(managers);

        var sceneCanvas = SceneLayoutKit.SceneCanvas();
        var home = SceneLayoutKit.View<HomeView>("HomeView", sceneCanvas.Transform);
        var gameView = SceneLayoutKit.View<GameView>("GameView", sceneCanvas.Transform);
        // Takes the tutorial as well as the view, because the start text and the drag hint are
        // drawn in the game view but switched by the tutorial controller.
        BuildGameView(gameView, tutorial);
        MarketLayout.Build(home, market);
        gameManager.shopController = ShopLayout.Build(home, managers.Transform);
        gameManager.adButtonController = TemporaryShellButtonLayout.Build(home, managers.Transform);
        gameManager.adPopupController = OfferPopupLayout.Build(managers.Transform);
        // The button has an empty caption, and the gear is a separate label stretched over it with
        // a margin of 6, so that it can have its own size.
        var settings = UiFactory.Button("SettingsButton", home.Transform, 0f, 0f, 56, 62, 72, 72, SceneLayoutKit.Ink.WithAlpha(0.55f), "", 30, home.OnSettingsButtonClicked);
        UiFactory.Label(UiFactory.Rect("Icon", settings.Transform).Stretch(6), "\u2699", 44, Color.White, TextAlign.Center, 2f);
        tutorial.waitingOnly.Add(settings.GameObject);
        tutorial.controlsHint = BuildControlsHint(home.Transform);
        sounds.muteVisual = BuildMuteMark(gameView.Transform);
        var pause = managers.AddComponent<PauseController>();
        // The screen and its controller need each other: the buttons call methods on the
        // controller, and the controller receives the finished, hidden screen. The component is
        // therefore added first.
        pause.pauseScreen = BuildPauseScreen(sceneCanvas.Transform, pause);

        new GameObject("CheatView").AddComponent<CheatView>();
        // Sort order 50 against the pause screen's 15 keeps the debug panel above a paused game.
        var overlay = SceneLayoutKit.View<DebugOverlayView>("DebugOverlayView", sceneCanvas.Transform, sortOrder: 50);
        BuildDebugOverlay(overlay);

        // Filled at the end because the canvases exist only now. InstallBindings reads these
        // fields, so it must not run before this point.
        installer._sceneCanvas = sceneCanvas;
        installer._popupCanvas = SceneLayoutKit.PopupCanvas();
        installer._mainCamera = camera;
        // The base installer binds each of these under its concrete class. The scene root's
        // HomeView, GameView and GameManager properties are supplied from this list, so a
        // component that others ask for by injection has to be added here. The scene root itself
        // is left out, since the installer finds it on its own object.
        installer.sceneComponents.AddRange(new Component[] { gameManager, area, tutorial, home, gameView, market, player, ads, gameManager.trailController, pause,
            gameManager.adPopupController, gameManager.adButtonController, gameManager.shopController });
    }

    /// <summary>
    /// Puts the sound controller, its audio source and the haptic controller on the managers
    /// object. The controller is returned because its mute mark can be attached only after the game
    /// view has been built.
    /// </summary>
    private static SoundController Sounds(GameObject managers)
    {
        var sounds = managers.AddComponent<SoundController>();
        sounds.audioSource = managers.AddComponent<Engine.Audio.AudioSource>();
        sounds.sounds = SoundBank.CreateAll();
        managers.AddComponent<HapticController>();
        return sounds;
    }

    /// <summary>Over the level, under the popups: the game stands still behind it.</summary>
    public const int PauseSortOrder = 15;

    /// <summary>
    /// Builds the dimmed backdrop, the panel with four buttons and the key hint under one root, so
    /// that switching the root on or off shows or hides them together. It is returned switched off.
    /// </summary>
    private static GameObject BuildPauseScreen(Transform sceneCanvas, PauseController pause)
    {
        var go = new GameObject("PauseScreen", sceneCanvas) { Layer = 5 };
        var rect = go.AddComponent<UiRect>().Stretch();
        // A canvas of its own gives the screen a sort order separate from the scene canvas it is
        // parented to.
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = PauseSortOrder;
        canvas.AutoFocus = true;
        // The backdrop covers the whole screen and takes presses, so a click beside the panel does
        // not reach the controls underneath.
        UiFactory.Image(rect, Color.FromHex("#0C1222").WithAlpha(0.7f), ImageShape.Rectangle, raycastTarget: true);
        var panel = UiFactory.Rect("Panel", go.Transform, 0.5f, 0.5f, 0, 0, 420, 560);
        var panelImage = UiFactory.Image(panel, Color.FromHex("#2B3A67"), ImageShape.Rounded, raycastTarget: true);
        panelImage.OutlineWidth = 5f;
        panelImage.OutlineColor = Ink;
        var p = panel.Transform;
        UiFactory.Label(UiFactory.Rect("Title", p, 0.5f, 0f, 0, 62, 380, 70), "Paused", 58, Color.White, TextAlign.Center, 4f);
        // The buttons are 80 high and placed 100 apart, at 160, 260, 360 and 460, which leaves a
        // gap of 20 and fits the panel's height of 560. Resume is the preferred focus, so the
        // first confirm from keyboard or pad continues the game.
        PauseButton(p, "ResumeButton", 160, GameMaterials.Green.Color, "Resume", pause.Resume).PreferredFocus = true;
        PauseButton(p, "SettingsButton", 260, GameMaterials.Purple.Color, "Settings", pause.OnSettingsButtonClicked);
        PauseButton(p, "RestartButton", 360, GameMaterials.Blue.Color, "Restart level", pause.OnRestartButtonClicked);
        PauseButton(p, "QuitButton", 460, GameMaterials.Red.Color, "Quit", pause.OnQuitButtonClicked);
        // Parented to the screen and not to the panel: the panel reaches 280 below the middle, so
        // an offset of 320 puts the hint under its edge.
        pause.resumeHint = UiFactory.Label(UiFactory.Rect("Hint", go.Transform, 0.5f, 0.5f, 0, 320, 480, 40), "Esc resumes", 26, Color.White.WithAlpha(0.8f), TextAlign.Center, 2f);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Gives the pause buttons one size and outline, and returns the button so that the caller can
    /// still set its focus. It relies on UiFactory.Button placing an Image on the button's own
    /// object.
    /// </summary>
    private static Button PauseButton(Transform panel, string name, float y, Color color, string caption, Action onClick)
    {
        var b = UiFactory.Button(name, panel, 0.5f, 0f, 0, y, 320, 80, color, caption, 36, onClick);
        var image = b.GetComponent<Image>()!;
        image.OutlineWidth = 4f;
        image.OutlineColor = Ink;
        return b;
    }

    /// <summary>The mark shown while the sound is off, under the coin counter.</summary>
    private static GameObject BuildMuteMark(Transform view)
    {
        var mark = UiFactory.Rect("MuteMark", view, 1f, 0f, -100, 130, 180, 50);
        var image = UiFactory.Image(mark, GameMaterials.Red.Color.WithAlpha(0.9f), ImageShape.Rounded);
        image.OutlineWidth = 3f;
        image.OutlineColor = Ink;
        UiFactory.Label(UiFactory.Rect("Text", mark.Transform).Stretch(4), "\u266A MUTED", 26, Color.White, TextAlign.Center, 2f);
        // Starts hidden; the sound controller receives the object as its muteVisual.
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    private static ControlsHint BuildControlsHint(Transform home)
    {
        var panel = UiFactory.Rect("ControlsHint", home, 0.5f, 0f, 0, 310, 480, 190);
        UiFactory.Image(panel, Ink.WithAlpha(0.78f), ImageShape.Rounded);
        var t = panel.Transform;
        string[] lines =
        {
            "Steer: drag, arrows or A / D",
            "Start: click, Space or Enter",
            "Pause: Esc or P     Mute: M",
            "Pad: stick or d-pad, A, Start",
        };
        // Lines are 36 high with a step of 40, so the four sit at 34, 74, 114 and 154 inside a
        // panel 190 high. A fifth would land at 194, past the lower edge, so the panel must grow
        // with the list.
        for (int i = 0; i < lines.Length; i++)
            UiFactory.Label(UiFactory.Rect("Line" + i, t, 0.5f, 0f, 0, 34 + i * 40, 440, 36), lines[i], 24, Color.White, TextAlign.Center, 2f);
        // The component sits on the same object it holds as its panel, and that object is then
        // switched off, so the hint begins hidden.
        var hint = panel.GameObject.AddComponent<ControlsHint>();
        hint.panel = panel.GameObject;
        panel.GameObject.SetActive(false);
        return hint;
    }

    /// <summary>
    /// Fills the game view with the level badge, the mark for failed saving, the start text and the
    /// drag hint. Only the badge is left visible; the others wait for the view or the tutorial to
    /// switch them on.
    /// </summary>
    private static void BuildGameView(GameView view, TutorialController tutorial)
    {
        var t = view.Transform;
        var badge = UiFactory.Rect("LevelBadge", t, 0.5f, 0f, 0, 62, 190, 70);
        UiFactory.Image(badge, SceneLayoutKit.Ink.WithAlpha(0.55f), ImageShape.Rounded);
        UiFactory.Label(UiFactory.Rect("LevelCaption", badge.Transform, 0.5f, 0.5f, -34, 0, 110, 50), "LEVEL", 30, Color.White, TextAlign.Center, 2f);
        // The number is a label apart from the fixed caption and starts empty, so the view can
        // rewrite it alone.
        view._levelTMP = UiFactory.Label(UiFactory.Rect("LevelNumber", badge.Transform, 0.5f, 0.5f, 52, 0, 80, 56), "", 42, SceneLayoutKit.Accent, TextAlign.Center, 3f);

        var mark = UiFactory.Rect("CannotSaveMark", t, 0.5f, 0f, 0, 122, 380, 42);
        UiFactory.Image(mark, Color.FromHex("#C62839").WithAlpha(0.9f), ImageShape.Rounded);
        UiFactory.Label(UiFactory.Rect("Text", mark.Transform).Stretch(4), GameView.CannotSaveText, 26, Color.White, TextAlign.Center, 2f);
        mark.GameObject.SetActive(false);
        view.cannotSaveMark = mark.GameObject;

        var tap = UiFactory.Rect("TapToStart", t, 0.5f, 0.55f, 0, 0, 480, 80);
        UiFactory.Label(tap, "Tap to start", 50, Color.White, TextAlign.Center, 4f);
        tap.GameObject.SetActive(false);
        tutorial.tapToStart = tap.GameObject;
        tutorial.dragHint = BuildDragHint(t);
    }

    /// <summary>The hand sliding left and right over a faint track, under the tap-to-start text.</summary>
    private static GameObject BuildDragHint(Transform parent)
    {
        const float travel = 130f;
        var root = UiFactory.Rect("DragHint", parent).Stretch();
        // The hand's marks lie 130 to either side, so the track is 2 * 130 + 40 = 300 wide and
        // runs 20 past each end. Changing travel moves the marks and the track together.
        var track = UiFactory.Rect("Track", root.Transform, 0.5f, 0.66f, 0, 0, 2f * travel + 40f, 16);
        UiFactory.Image(track, SceneLayoutKit.Ink.WithAlpha(0.22f), ImageShape.Rounded);
        var hand = UiFactory.Rect("Hand", root.Transform, 0.5f, 0.66f, 0, 0, 96, 96);
        var image = UiFactory.Image(hand, Color.White);
        image.Sprite = GameSprites.TutorialHand;
        image.OutlineWidth = 3f;
        image.OutlineColor = SceneLayoutKit.Ink;
        // The mediator ignores a finger that started over the interface, so a hand that took
        // presses would block the very tap it invites.
        image.RaycastTarget = false;
        // Its children mark the path: out to the left, across to the right, home to the middle.
        foreach (var (name, x) in new[] { ("Left", -travel), ("Right", travel), ("Home", 0f) })
            UiFactory.Rect(name, hand.Transform, 0.5f, 0.5f, x, 0, 1, 1);
        var hint = root.GameObject.AddComponent<Obstacles.DragAndDropUIEntity>();
        hint._tapIconTransform = hand;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// Builds the debug panel and gives the overlay the labels it rewrites. The buttons call
    /// straight into the overlay: the minus and plus pass -1 and 1 to ChangeLevel, and loading is a
    /// separate button.
    /// </summary>
    private static void BuildDebugOverlay(DebugOverlayView overlay)
    {
        var panelRect = UiFactory.Rect("Panel", overlay.Transform, 0.5f, 0.5f, 0, 0, 440, 420);
        UiFactory.Image(panelRect, SceneLayoutKit.Ink.WithAlpha(0.92f), ImageShape.Rounded, raycastTarget: true);
        var p = panelRect.Transform;
        UiFactory.Label(UiFactory.Rect("Title", p, 0.5f, 0f, 0, 36, 400, 40), "Debug", 34, Color.White);
        overlay.levelLabel = UiFactory.Label(UiFactory.Rect("Level", p, 0.5f, 0f, 0, 110, 200, 50), "", 34, SceneLayoutKit.Accent);
        UiFactory.Button("LevelDown", p, 0.5f, 0f, -150, 110, 70, 60, GameMaterials.Blue.Color, "-", 40, () => overlay.ChangeLevel(-1));
        UiFactory.Button("LevelUp", p, 0.5f, 0f, 150, 110, 70, 60, GameMaterials.Blue.Color, "+", 40, () => overlay.ChangeLevel(1));
        UiFactory.Button("LoadLevel", p, 0.5f, 0f, -100, 200, 180, 64, GameMaterials.Green.Color, "Load level", 28, overlay.LoadLevel);
        UiFactory.Button("ResetLevel", p, 0.5f, 0f, 100, 200, 180, 64, GameMaterials.Red.Color, "Reset level", 28, overlay.ResetLevel);
        // The button's own caption stays empty and a label is laid over it, since the overlay
        // needs a reference to the text it changes.
        var fpsButton = UiFactory.Button("FpsSwitch", p, 0.5f, 0f, 0, 290, 200, 64, GameMaterials.Purple.Color, "", 28, overlay.ToggleFps);
        overlay.fpsSwitchLabel = UiFactory.Label(UiFactory.Rect("Text", fpsButton.Transform).Stretch(4), "", 28, Color.White, TextAlign.Center, 2f);
        UiFactory.Label(UiFactory.Rect("Hint", p, 0.5f, 1f, 0, -30, 400, 30), "F1 closes", 22, Color.White.WithAlpha(0.7f));
        overlay.panel = panelRect.GameObject;
        // Only the panel is switched off, not the overlay object. The frame rate label below hangs
        // on the overlay itself, so it can show while the panel is closed.
        panelRect.GameObject.SetActive(false);
        overlay.fpsLabel = UiFactory.Label(UiFactory.Rect("Fps", overlay.Transform, 0f, 0f, 60, 25, 100, 50), "", 24, Color.Green, TextAlign.Left);
    }
}
