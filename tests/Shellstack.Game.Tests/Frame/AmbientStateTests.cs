/*
 * Checks that state reached through static members belongs to the running Runtime and ends with
 * it. Some tests dispose a runtime or a whole game and look for leftover subscribers, objects and
 * store entries; others fill the state with FillClassWideState, dispose that runtime and look at
 * the same statics from a second one on the same thread. A last test scans the game assembly by
 * reflection for fields stored per thread or per context. The calls act on the current runtime, so
 * a runtime has to be created before the fixture runs.
 */
using System.Numerics;
using System.Reflection;
using Shellstack.Engine;
using Shellstack.Engine.Audio;
using Shellstack.Engine.Cameras;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Storage;
using Shellstack.Game.Economy;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;
using Shellstack.Game.Player.Cameras;
using Shellstack.Game.Stack;
using Shellstack.Game.State;
using Shellstack.Game.Tests.Support;

namespace Shellstack.Game.Tests.Frame;

/// <summary>The running game is the only owner of class-wide state: disposing it leaves nothing behind.</summary>
public sealed class AmbientStateTests
{
    /// <summary>
    /// An event without listeners is a null delegate, which counts as 0; otherwise the invocation
    /// list has one entry per subscription.
    /// </summary>
    private static int Subscribers(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    [Fact]
    public void A_disposed_runtime_leaves_no_subscriber_and_no_object()
    {
        var rt = new Runtime();
        var player = new GameObject("Player");
        var stackTransform = new GameObject("StackParent", player.Transform).Transform;
        var stack = StackFactory.AddStack(player, stackTransform, 10);
        stack.initMaterial = new Material("Init", new Color(1f, 1f, 1f));
        // Made outside any scene, as a test or a tool would.
        var trail = TrailLooks.CreateTemplate(TrailTypes.Checker).Instantiate().GetComponent<TrailEntity>()!;
        trail.Initialize(stackTransform);
        // Taken before Dispose and held here, since disposal empties the store and a later lookup
        // could not return this instance.
        var callbacks = rt.Store.Get<StackController.Callbacks>();
        // Proves there is a subscriber to lose; without it the zeros after Dispose would pass even
        // if nothing had ever been attached.
        Assert.Equal(1, Subscribers(callbacks.countChanged));

        rt.Dispose();

        Assert.Equal(0, Subscribers(callbacks.countChanged));
        Assert.Equal(0, Subscribers(callbacks.parentPositionChanged));
        Assert.False(trail.IsAlive);
        Assert.False(stack.IsAlive);
        Assert.Empty(rt.AllObjects);
        Assert.Empty(rt.AllComponents);
        Assert.Equal(0, rt.Store.Count);
        Assert.Null(Runtime.CurrentOrNull);
    }

    [Fact]
    public void The_real_game_disposed_mid_level_leaves_no_subscriber_object_or_state()
    {
        var h = new GameHarness().ToGame();
        h.Step(30);
        // The runtime and the callbacks are kept in locals so that they can still be inspected
        // once the harness is gone.
        var rt = h.Runtime;
        var callbacks = rt.Store.Get<StackController.Callbacks>();
        // These three checks make sure the level really filled the state that the second half
        // expects to be empty.
        Assert.True(Subscribers(callbacks.countChanged) > 0);
        Assert.NotNull(SwapCameras.Cameras);
        Assert.NotEmpty(rt.AllObjects);

        h.Dispose();

        Assert.Equal(0, Subscribers(callbacks.countChanged));
        Assert.Equal(0, Subscribers(callbacks.sizeChanged));
        Assert.Equal(0, Subscribers(callbacks.parentPositionChanged));
        Assert.Equal(0, Subscribers(callbacks.lastMaterialChanged));
        Assert.Empty(rt.AllObjects);
        Assert.Equal(0, rt.Store.Count);
    }

    [Fact]
    public void Leaving_the_stack_callbacks_after_the_game_is_disposed_is_harmless()
    {
        var rt = new Runtime();
        Action<int> listener = _ => { };
        StackController.OnStackCountChanged += listener;
        rt.Dispose();

        // The static event is left while no runtime is current, as happens when a listener
        // outlives the game. Record.Exception returns null when nothing was thrown.
        Assert.Null(Record.Exception(() => StackController.OnStackCountChanged -= listener));
    }

    /// <summary>
    /// Answers true for the vibration key and hands back the caller's default for other lookups, so
    /// haptics are on whatever the saved or built-in settings say.
    /// </summary>
    private sealed class VibrateAlways : IRemoteConfigController
    {
        public bool GetBool(string key, bool defaultValue) => key == HapticController.UseVibration || defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public string GetString(string key, string defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
    }

    /// <summary>
    /// Claims haptic support and counts the calls, which lets a test see whether feedback reached
    /// this particular service.
    /// </summary>
    private sealed class VibrationLog : IVibrationManager
    {
        public int Played;
        public bool IsHapticSupported() => true;
        public void Haptic(HapticTypes type) => Played++;
    }

    /// <summary>A game's worth of class-wide state: muted sound, haptics on, a shake running, a camera table, a dispatcher.</summary>
    private static VibrationLog FillClassWideState()
    {
        var prefs = new PreferencesManager(new MemoryKeyValueStore()) { Sound = false };
        var vibration = new VibrationLog();
        var container = new DiContainer(null, "AmbientTests");
        container.Bind<IPreferencesManager>().FromInstance(prefs);
        container.Bind<IRemoteConfigController>().FromInstance(new VibrateAlways());
        container.Bind<IVibrationManager>().FromInstance(vibration);

        var rt = Runtime.Current;
        // Creation is deferred so that the audio source, the injected services, the virtual camera
        // and the camera table are assigned before EndDeferCreate lets the components go on.
        rt.BeginDeferCreate();
        var go = new GameObject("Effects");
        var sounds = go.AddComponent<SoundController>();
        sounds.audioSource = go.AddComponent<AudioSource>();
        var haptics = go.AddComponent<HapticController>();
        container.Inject(sounds);
        container.Inject(haptics);
        var cameraObject = new GameObject("Camera");
        var shake = cameraObject.AddComponent<ShakeCamera>();
        shake.virtualCamera = cameraObject.AddComponent<VirtualCamera>();
        var entity = new GameObject("Cameras").AddComponent<CameraEntity>();
        entity.GetCameras().Add(CameraEntity.CameraType.PlayerCamera, shake.virtualCamera);
        new GameObject("Swap").AddComponent<SwapCameras>().cameraEntity = entity;
        new GameObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        rt.EndDeferCreate();
        // Comes after EndDeferCreate because it works through the ShakeCamera component made
        // above. It leaves an amplitude and a remaining time that are not zero, which the "no
        // shake" view needs to be false at first.
        ShakeCamera.Shake(2f, 1f);
        return vibration;
    }

    /// <summary>
    /// Each view returns true when its piece of state is untouched. The lambdas read the statics
    /// when called, not when the table is built, so one function can be false under the first
    /// runtime and true under the second.
    /// </summary>
    public static TheoryData<string, Func<bool>> FreshViews => new()
    {
        { "sound not muted", () => !SoundController.Muted },
        { "no shake", () => ShakeCamera.CurrentAmplitude == 0f && ShakeCamera.RemainingTime == 0f },
        { "no camera table", () => SwapCameras.Cameras == null },
        { "no dispatcher", () => Throws(() => MainThreadDispatcher.Instance()) },
    };

    /// <summary>
    /// Just InvalidOperationException counts as the expected refusal; another exception type
    /// escapes and fails the test.
    /// </summary>
    private static bool Throws(Action a)
    {
        try { a(); return false; }
        catch (InvalidOperationException) { return true; }
    }

    [Theory]
    [MemberData(nameof(FreshViews))]
    public void A_new_runtime_on_the_same_thread_sees_none_of_a_disposed_ones_state(string what, Func<bool> fresh)
    {
        var first = new Runtime();
        FillClassWideState();
        // Guards against an empty proof: if the fixture had not set this state, the check under
        // the second runtime would pass without showing anything.
        Assert.False(fresh(), $"the fixture should set up: {what}");
        first.Dispose();

        using var second = new Runtime();
        Assert.True(fresh(), what);
    }

    [Fact]
    public void Haptics_switched_on_by_a_disposed_runtime_do_not_reach_its_vibration_service()
    {
        var first = new Runtime();
        var vibration = FillClassWideState();
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
        // The first call must get through, so that the unchanged count below means the feedback
        // was cut off and not that haptics never worked.
        Assert.Equal(1, vibration.Played);
        first.Dispose();

        // The second runtime gets no haptic controller, so the call finds nothing to play on and
        // the old log stays at 1.
        using var second = new Runtime();
        HapticController.PlayFeedBack(HapticTypes.LightImpact);
        Assert.Equal(1, vibration.Played);
    }

    [Fact]
    public void No_field_of_the_game_keeps_its_value_per_thread_or_per_context()
    {
        // The runtime's per-thread and per-context storage attributes share this name ending.
        var offenders = new List<string>();
        // DeclaredOnly reports a field under the type that declares it, so a base class field is
        // not listed again for its subclasses.
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameManager).Assembly.GetTypes())
            foreach (var field in type.GetFields(all))
                foreach (var attribute in field.CustomAttributes)
                    if (attribute.AttributeType.Namespace == "System" && attribute.AttributeType.Name.EndsWith("StaticAttribute", StringComparison.Ordinal))
                        offenders.Add($"{type.FullName}.{field.Name}");
        // Offenders are collected before asserting, so one failure names them all instead of
        // stopping at the first.
        Assert.Empty(offenders);
    }
}
