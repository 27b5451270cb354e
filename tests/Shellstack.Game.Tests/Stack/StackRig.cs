/*
 * Builds the shared test bench for the stack tests: a player with a stack from StackFactory on a
 * private runtime, and optional sound and haptic controllers with recorders behind them. StackRig
 * subscribes to the stack's callbacks and writes them as short text into one log, so tests can
 * compare the order of events. It does not call Initialize, which leaves a test free to change the
 * palette or stack settings first. Touch and Land play the two halves of a collected piece's
 * flight, while EffectsProbe is created separately on the same runtime. Dispose must run, because
 * some of the callbacks are static.
 */
using System.Globalization;
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Audio;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Engine.Storage;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Economy;
using Shellstack.Game.Frame;
using Shellstack.Game.Stack;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Stack;

/// <summary>A piece in flight as the stack sees it: a colour, and whether it was broken.</summary>
internal sealed class FakePiece : ICollectedPiece
{
    public FakePiece(Material? material) => Material = material;
    public Material? Material { get; }
    /// <summary>
    /// A count rather than a flag, so that a piece broken twice can be noticed.
    /// </summary>
    public int BreakCount { get; private set; }
    public void Break() => BreakCount++;
}

/// <summary>
/// A player object with the stack the game builds, on its own runtime, plus a log of every stack
/// callback in the order raised. Colours are plain named materials so tests can read them back.
/// </summary>
internal sealed class StackRig : IDisposable
{
    /// <summary>
    /// These materials are static and shared by all the rigs, so a test must not change their
    /// colours. The M colours fill the controller's material list and the B colours the generator's
    /// band palette; no two are alike, so a drawn colour shows where it came from.
    /// </summary>
    public static readonly Material Init = new("Init", new Color(0.9f, 0.9f, 0.9f));
    public static readonly Material M0 = new("M0", new Color(1f, 0f, 0f));
    public static readonly Material M1 = new("M1", new Color(0f, 1f, 0f));
    public static readonly Material M2 = new("M2", new Color(0f, 0f, 1f));
    public static readonly Material M3 = new("M3", new Color(1f, 1f, 0f));
    public static readonly Material B0 = new("B0", new Color(0.1f, 0.2f, 0.3f));
    public static readonly Material B1 = new("B1", new Color(0.4f, 0.5f, 0.6f));
    public static readonly Material B2 = new("B2", new Color(0.7f, 0.8f, 0.9f));
    public static readonly Material B3 = new("B3", new Color(0.3f, 0.3f, 0.3f));

    public readonly Runtime Runtime;
    public readonly GameObject Player;
    public readonly Transform StackTransform;
    public readonly StackController Stack;
    public readonly List<string> Log = new();
    public readonly List<int> Counts = new();
    public readonly List<float> ParentHeights = new();

    /// <summary>
    /// The handlers are kept in fields because Dispose has to remove the same delegate instances
    /// that were added; a lambda written out again there would remove nothing.
    /// </summary>
    private readonly Action _increased;
    private readonly Action _decreased;
    private readonly Action<int> _count;
    private readonly Action<Vector3> _size;
    private readonly Action<float> _parent;
    private readonly Action<Material> _material;

    /// <summary>
    /// The runtime comes first, since the game objects are then made without being handed one. The
    /// handlers are attached last, but before any Initialize, so the log also holds what Initialize
    /// raises until ClearLog is called.
    /// </summary>
    public StackRig(int stackCount = 10, float playerZ = 0f)
    {
        Runtime = new Runtime();
        Player = new GameObject("Player");
        Player.Transform.Position = new Vector3(0f, 0f, playerZ);
        StackTransform = new GameObject("StackParent", Player.Transform).Transform;
        Stack = StackFactory.AddStack(Player, StackTransform, stackCount);
        Stack._materialList = new List<Material> { M0, M1, M2, M3 };
        Stack.initMaterial = Init;
        Stack.stackGenerator.allMaterials = new List<Material> { B0, B1, B2, B3 };

        _increased = () => Log.Add("increased");
        _decreased = () => Log.Add("decreased");
        _count = c => { Counts.Add(c); Log.Add("count " + c); };
        // Only the width is logged, with two decimals; SizeOf builds the same label, so the two
        // formats must change together.
        _size = s => Log.Add("size " + F(s.X));
        _parent = h => { ParentHeights.Add(h); Log.Add("parent " + F(h)); };
        _material = m => Log.Add("material " + m.Name);
        Stack.OnStackCountIncreased += _increased;
        Stack.OnStackCountDecreased += _decreased;
        StackController.OnStackCountChanged += _count;
        StackController.OnStackSizeChanged += _size;
        StackController.OnStackParentPositionChanged += _parent;
        StackController.OnLastStackMaterialChanged += _material;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: 0.5 is always
    /// logged as "0.50".
    /// </summary>
    public static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    public IReadOnlyList<StackObject> Shells => Stack.StackObjectList;

    /// <summary>Size label the log uses for shell <paramref name="i"/>.</summary>
    public string SizeOf(int i) => "size " + F(Shells[i].GetBoundsSize().X);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step();
    }

    /// <summary>
    /// The three lists are emptied together so that they keep covering the same stretch of the
    /// test.
    /// </summary>
    public void ClearLog()
    {
        Log.Clear();
        Counts.Clear();
        ParentHeights.Clear();
    }

    /// <summary>A piece touched: the slot is reserved and the piece starts flying in.</summary>
    public (FakePiece Piece, int Index) Touch(Material material)
    {
        // The slot is reserved before the piece is handed over, and its index is returned because
        // Land needs that same pair to finish the flight.
        int index = Stack.IncreaseIndex();
        var piece = new FakePiece(material);
        Stack.AddPieceToCollectedList(piece);
        return (piece, index);
    }

    public void Land((FakePiece Piece, int Index) touch) =>
        Stack.ActivateCollectedPiece(new PieceCollectedData(touch.Piece, touch.Index));

    public bool[] OpenShells()
    {
        var open = new bool[Shells.Count];
        // ActiveSelf reads the shell's own switch, so an inactive parent would not make a shell
        // look closed.
        for (int i = 0; i < open.Length; i++) open[i] = Shells[i].GameObject.ActiveSelf;
        return open;
    }

    /// <summary>
    /// Gives the pattern to compare with OpenShells: FirstOpen(3, 10) is three true and seven
    /// false. An open count above the total gives all true instead of running past the array.
    /// </summary>
    public static bool[] FirstOpen(int open, int total)
    {
        var a = new bool[total];
        for (int i = 0; i < open && i < total; i++) a[i] = true;
        return a;
    }

    public static Color Drawn(StackObject shell) => shell.DrawnMaterial!.Color;

    /// <summary>
    /// Alpha is left out, so a faded shell still matches its material; tests that care about alpha
    /// check it themselves.
    /// </summary>
    public static void SameRgb(Material expected, Color actual)
    {
        Assert.Equal(expected.Color.R, actual.R, 4);
        Assert.Equal(expected.Color.G, actual.G, 4);
        Assert.Equal(expected.Color.B, actual.B, 4);
    }

    /// <summary>
    /// Four of these events are static and would outlive the rig, so a handler left behind would go
    /// on logging stacks from later tests. They are removed before the runtime goes, so nothing
    /// raised during its shutdown reaches the log.
    /// </summary>
    public void Dispose()
    {
        Stack.OnStackCountIncreased -= _increased;
        Stack.OnStackCountDecreased -= _decreased;
        StackController.OnStackCountChanged -= _count;
        StackController.OnStackSizeChanged -= _size;
        StackController.OnStackParentPositionChanged -= _parent;
        StackController.OnLastStackMaterialChanged -= _material;
        Runtime.Dispose();
    }
}

/// <summary>Sound and haptic controllers on the rig's runtime, with recorders behind them.</summary>
internal sealed class EffectsProbe
{
    private sealed class AlwaysVibrate : IRemoteConfigController
    {
        /// <summary>
        /// Answers true for the vibration key whatever the default, and hands back the caller's
        /// default for all else, so haptics are not switched off by configuration.
        /// </summary>
        public bool GetBool(string key, bool defaultValue) => key == HapticController.UseVibration || defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public string GetString(string key, string defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
    }

    private sealed class VibrationRecorder : IVibrationManager
    {
        public readonly List<HapticTypes> Played = new();
        public Action? Before;
        public bool IsHapticSupported() => true;

        public void Haptic(HapticTypes type)
        {
            // The hook runs before the haptic is added, so what it sees in Played is only the
            // earlier ones.
            Before?.Invoke();
            Played.Add(type);
        }
    }

    private readonly VibrationRecorder _vibration = new();
    private readonly AudioSource _source;

    /// <summary>
    /// The controllers are added, given their clips and injected between BeginDeferCreate and
    /// EndDeferCreate. Keep all the wiring inside that pair, or a component could be created before
    /// it has its services.
    /// </summary>
    public EffectsProbe(Runtime runtime)
    {
        var container = new DiContainer(null, "StackTests");
        container.Bind<IPreferencesManager>().FromInstance(new PreferencesManager(new MemoryKeyValueStore()));
        container.Bind<IRemoteConfigController>().FromInstance(new AlwaysVibrate());
        container.Bind<IVibrationManager>().FromInstance(_vibration);
        runtime.BeginDeferCreate();
        var go = new GameObject("Effects");
        var sounds = go.AddComponent<SoundController>();
        _source = go.AddComponent<AudioSource>();
        sounds.audioSource = _source;
        // Each sound type gets a short silent clip named after it, which is how LastSound can be
        // compared with a name such as "HammerHit".
        foreach (var type in Enum.GetValues<SoundType>())
            sounds.sounds.Add(new Sound(type, new AudioClip(type.ToString(), new float[8])));
        var haptics = go.AddComponent<HapticController>();
        container.Inject(sounds);
        container.Inject(haptics);
        runtime.EndDeferCreate();
    }

    public IReadOnlyList<HapticTypes> Haptics => _vibration.Played;

    /// <summary>Runs as each haptic plays, before it is recorded.</summary>
    public Action? BeforeHaptic
    {
        get => _vibration.Before;
        set => _vibration.Before = value;
    }

    public int SoundCount => _source.PlayedCount;
    public string? LastSound => _source.LastClip?.Name;
}
