/*
 * Builds the level pieces that carry or redirect the player and registers a builder for each under
 * its level-file name. As with the obstacles, a registered builder reads its fields and runs a
 * Create method inside Deferred, so components start only after their parts and references are in
 * place. Each Create method makes the visual boards, a trigger, and empty transforms that mark
 * pivots or targets, then hands these to the behaviour component that does the moving. The boards
 * of ramps and slopes follow paths owned by their entity classes, so what is drawn matches the
 * path that class publishes.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The level pieces that carry the character or its surroundings: turntables, jump pads, escape
/// ramps, downhill slopes, lifts and water slides, as level layout templates with their fields.
/// </summary>
public static class PlatformTemplates
{
    /// <summary>
    /// These names are what level files contain. A new kind needs a name here, an entry in Kinds
    /// and a call in Register.
    /// </summary>
    public const string TurntableTemplate = "Turntable";
    public const string JumpPadTemplate = "JumpPad";
    public const string EscapeRampTemplate = "EscapeRamp";
    public const string DownhillTemplate = "Downhill";
    public const string LiftTemplate = "Lift";
    public const string WaterSlideTemplate = "WaterSlide";

    /// <summary>Every kind here, as level files name them.</summary>
    public static readonly string[] Kinds = { TurntableTemplate, JumpPadTemplate, EscapeRampTemplate, DownhillTemplate, LiftTemplate, WaterSlideTemplate };

    /// <summary>
    /// Size of the walls used as turntable items. They go through CreateWall and so bring their own
    /// trigger, bricks and explosion.
    /// </summary>
    public const float TurntableBlockWidth = 1.2f;
    public const float TurntableBlockHeight = 1.6f;

    public static readonly Material Disc = new("TurntableDisc", Color.FromHex("#8ECAE6")) { Pattern = SurfacePattern.Curb };
    public static readonly Material PadBase = new("PadBase", Color.FromHex("#3A3F58"));
    public static readonly Material PadSpring = new("PadSpring", Color.FromHex("#FFB703"));
    /// <summary>
    /// The landing marker is see-through so that the road below it stays visible; the alpha needs
    /// the Transparent kind beside it.
    /// </summary>
    public static readonly Material PadLanding = new("PadLanding", Color.FromHex("#FFB703").WithAlpha(0.6f), SurfaceKind.Transparent);
    public static readonly Material RampSurface = new("RampSurface", Color.FromHex("#F77F00")) { Pattern = SurfacePattern.Curb };
    public static readonly Material SlopeSurface = new("SlopeSurface", Color.FromHex("#A8DADC")) { Pattern = SurfacePattern.Road };
    public static readonly Material LiftSteel = new("LiftSteel", Color.FromHex("#5C677D"));
    public static readonly Material LiftTrolley = new("LiftTrolley", Color.FromHex("#FFB703"));
    public static readonly Material ChuteBlue = new("ChuteBlue", Color.FromHex("#00B4D8"));
    public static readonly Material ChuteWhite = new("ChuteWhite", Color.FromHex("#CAF0F8"));

    /// <summary>
    /// Both templates hold only a recipe. An object is built each time the item placer uses one,
    /// under the parent it supplies.
    /// </summary>
    private static readonly ObjectTemplate TurntablePiece = new("TurntablePiece", p => GroundCollectible.Create(p, Vector3.Zero, ShellShapes.Cube, false).GameObject);
    private static readonly ObjectTemplate TurntableBlock = new("TurntableBlock", p => ObstacleTemplates.CreateWall(p, TurntableBlockWidth, TurntableBlockHeight).GameObject);

    /// <summary>
    /// Each call gives a name, a builder and the field rules. Defaults in the Get calls apply when
    /// a level omits a field, so they have to stay inside the ranges given here.
    /// </summary>
    public static void Register()
    {
        // Using nameof for the default and for the choices keeps the accepted strings equal to the
        // enum names that Enum.Parse expects. The diameter limit leaves 0.75 of road free on each
        // side of the largest disc.
        LevelTemplates.Register(TurntableTemplate, (p, f) => Deferred(() => CreateTurntable(p,
                Enum.Parse<InteractiveType>(f.GetString("Items", nameof(InteractiveType.Collectible))),
                f.GetInt("Count", 6), f.GetFloat("Diameter", 8f), f.GetFloat("RotationSpeed", 2f)).GameObject),
            LayoutFieldRule.Choice("Items", false, nameof(InteractiveType.Collectible), nameof(InteractiveType.Obstacle)),
            LayoutFieldRule.Int("Count", 1, 16), LayoutFieldRule.Float("Diameter", 3, ObstacleTemplates.RoadWidth - 1.5),
            LayoutFieldRule.Float("RotationSpeed", 0, 360));
        LevelTemplates.Register(JumpPadTemplate, (p, f) => Deferred(() => CreateJumpPad(p, f.GetFloat("Width", 4f), f.GetFloat("Length", 20f), f.GetFloat("Rise", 0f), f.GetBool("IsDown", false)).GameObject),
            LayoutFieldRule.Float("Width", 1, ObstacleTemplates.RoadWidth), LayoutFieldRule.Float("Length", 6, 80), LayoutFieldRule.Float("Rise", -40, 20), LayoutFieldRule.Bool("IsDown"));
        // CreateEscapeRamp returns the component on the platform child, so the builder goes up to
        // the parent to return the whole piece. Returning the child would leave the ramp out of
        // the object handed to the level.
        LevelTemplates.Register(EscapeRampTemplate, (p, f) => Deferred(() => CreateEscapeRamp(p, f.GetString("Side", "Left") == "Left").Transform.Parent!.GameObject),
            LayoutFieldRule.Choice("Side", false, "Left", "Right"));
        LevelTemplates.Register(DownhillTemplate, (p, _) => Deferred(() => CreateDownhill(p).GameObject), Array.Empty<LayoutFieldRule>());
        LevelTemplates.Register(LiftTemplate, (p, f) => Deferred(() => CreateLift(p, f.GetFloat("Length", 42f), f.GetFloat("Speed", 10f), f.GetFloat("MaxRotation", 80f), f.GetFloat("RotationSpeed", 2f)).GameObject),
            LayoutFieldRule.Float("Length", 8, 120), LayoutFieldRule.Float("Speed", 1, 40), LayoutFieldRule.Float("MaxRotation", 0, 89), LayoutFieldRule.Float("RotationSpeed", 0, 50));
        // The shortest length has to stay above the slide's drop, because the length is measured
        // along the slope and a slope cannot be shorter than its fall.
        LevelTemplates.Register(WaterSlideTemplate, (p, f) => Deferred(() => CreateWaterSlide(p, f.GetFloat("Length", 199f), f.GetFloat("Speed", 2f), f.GetFloat("MaxRotation", 65f), f.GetFloat("RotationSpeed", 2f)).GameObject),
            LayoutFieldRule.Float("Length", 40, 199), LayoutFieldRule.Float("Speed", 1, 60), LayoutFieldRule.Float("MaxRotation", 0, 89), LayoutFieldRule.Float("RotationSpeed", 0, 50));
    }

    /// <summary>
    /// Keeps components from starting until the whole piece stands. The finally block ends the
    /// deferral even when building throws, so later objects are not held back.
    /// </summary>
    private static GameObject Deferred(Func<GameObject> build)
    {
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try { return build(); }
        finally { rt.EndDeferCreate(); }
    }

    /// <summary>
    /// Adds a visible mesh without a collider. Position and scale are relative to the parent, and
    /// the scale is the part's real size because the shared meshes are one unit wide.
    /// </summary>
    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Adds a box that detects overlap without blocking. It is local to the given object and moves
    /// with it.
    /// </summary>
    private static Collider Trigger(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
        return box;
    }

    // ---- turntable ---------------------------------------------------------------------------

    /// <summary>A disc of <paramref name="diameter"/> centred on the entry, its ring of items laid out by the placer.</summary>
    public static CirclePlatformEntity CreateTurntable(Transform? parent, InteractiveType items, int count, float diameter, float rotationSpeed)
    {
        // The ring of items is a sibling of the visual and not its child, so the disc's transform
        // does not carry the items along. The platform component receives both transforms and can
        // turn each of them.
        var go = new GameObject("CirclePlatform", parent);
        var visual = new GameObject("CircleVisual", go.Transform);
        Part("Disc", visual.Transform, Primitives.Shared("cylinder"), Disc, new Vector3(0f, 0.03f, 0f), new Vector3(diameter, 0.06f, diameter));
        var ring = new GameObject("GeneratedItems", go.Transform);
        // Counts the crossing; the items keep their own volumes.
        Trigger(go, new Vector3(0f, 1f, 0f), new Vector3(diameter, 2f, diameter));

        // The placer has to know its type, templates and parent before it generates, so the call
        // comes last. It runs while creation is still deferred, which means the items are in place
        // before the platform component starts.
        var placer = visual.AddComponent<ItemPlacer>();
        placer.selectedType = items;
        placer.collectibleTemplate = TurntablePiece;
        placer.obstacleTemplate = TurntableBlock;
        placer.generatedItemsParent = ring.Transform;
        placer.GenerateWhileBuilding(count);

        var platform = go.AddComponent<CirclePlatformEntity>();
        platform.generatedItemTransformParent = ring.Transform;
        platform.circleVisualTransform = visual.Transform;
        platform.rotationSpeed = rotationSpeed;
        return platform;
    }

    // ---- jump pad --------------------------------------------------------------------------

    public const float PadDepth = 1.6f;

    /// <summary>A pad of <paramref name="width"/> at the entry throwing the player to a landing <paramref name="length"/> ahead and <paramref name="rise"/> higher.</summary>
    public static JumpPlatformEntity CreateJumpPad(Transform? parent, float width, float length, float rise, bool isDown)
    {
        // The trigger covers only the pad itself, from z 0 to 1.6 and up to 2 high. The landing
        // spot is a plain transform with a marker and has no trigger.
        var go = new GameObject("JumpPlatform", parent);
        var box = Trigger(go, new Vector3(0f, 1f, PadDepth / 2f), new Vector3(width, 2f, PadDepth));
        var model = Part("Base", go.Transform, Primitives.Shared("cube"), PadBase, new Vector3(0f, 0.1f, PadDepth / 2f), new Vector3(width, 0.2f, PadDepth));
        var top = Part("Spring", go.Transform, Primitives.Shared("cube"), PadSpring, new Vector3(0f, 0.25f, PadDepth / 2f), new Vector3(width * 0.85f, 0.12f, PadDepth * 0.8f));
        var start = new GameObject("Start", go.Transform).Transform;
        // The start is the middle of the pad, while the end is measured from the entry. With a
        // length of 20 the throw therefore spans 20 - 0.8 = 19.2 along the road.
        start.LocalPosition = new Vector3(0f, 0f, PadDepth / 2f);
        var end = new GameObject("End", go.Transform).Transform;
        // A negative rise puts the landing below the pad. The marker is a child of this transform,
        // so it shows the exact target.
        end.LocalPosition = new Vector3(0f, rise, length);
        Part("Landing", end, Primitives.Shared("cube"), PadLanding, new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.04f, 1.2f));
        var pad = go.AddComponent<JumpPlatformEntity>();
        pad.skinnedMeshRenderer = model;
        // The spring's weight has its slot now, not at the first bounce mid-run.
        model.SetBlendShapeWeight(0, 0f);
        // The spring is a separate part so that it can move while the base stays on the road.
        pad.springTop = top.Transform;
        pad.startTransform = start;
        pad.endTransform = end;
        pad.isDown = isDown;
        pad.boxCollider = box;
        return pad;
    }

    // ---- escape ramp -------------------------------------------------------------------------

    public const float RampLength = 33f;
    /// <summary>
    /// The two ramp constants size the triggers and the kerb, but the boards follow
    /// EscapeRampEntity.Path. A change to that path has to be matched here, or the triggers will no
    /// longer cover the ramp.
    /// </summary>
    public const float RampHeight = 8f;

    /// <summary>A ramp over a bump in one half of the road; the other half is its platform, which narrows the road to itself.</summary>
    public static EscapeRampPlatformEntity CreateEscapeRamp(Transform? parent, bool rampOnLeft)
    {
        float half = GameData.PlatformBound;
        // The sign picks the half for the ramp, and its opposite picks the half for the platform.
        // With the ramp on the left it fills x from -half to 0, and the platform fills 0 to half.
        float side = rampOnLeft ? -1f : 1f;
        var go = new GameObject("EscapeRamp", parent);

        var rampObject = new GameObject("Ramp", go.Transform);
        var rampBox = Trigger(rampObject, new Vector3(side * half / 2f, RampHeight / 2f, RampLength / 2f), new Vector3(half, RampHeight, RampLength));
        // The first board starts at the foot of the ramp on the road, which is not taken from the
        // path; that is why the loop begins at index 0. Each board then starts where the last one
        // ended.
        var previous = new Vector3(side * half / 2f, 0f, 0f);
        var path = EscapeRampEntity.Path;
        for (int i = 0; i < path.Length; i++)
        {
            var next = new Vector3(side * half / 2f, path[i].Y, path[i].Z);
            Slab($"Bump {i + 1}", rampObject.Transform, previous, next, half - 0.3f, RampSurface);
            previous = next;
        }
        var ramp = rampObject.AddComponent<EscapeRampEntity>();
        ramp.boxCollider = rampBox;

        // The platform's trigger mirrors the ramp's in the other half, so the side of the road the
        // player is on decides which of the two is entered.
        var platformObject = new GameObject("Platform", go.Transform);
        Trigger(platformObject, new Vector3(-side * half / 2f, RampHeight / 2f, RampLength / 2f), new Vector3(half, RampHeight, RampLength));
        // The lane's edge towards the ramp is a low kerb; the bounds keep the stack off it.
        Part("Kerb", platformObject.Transform, Primitives.Shared("cube"), PadBase, new Vector3(0f, 0.15f, RampLength / 2f), new Vector3(0.3f, 0.3f, RampLength));
        var min = new GameObject("MinX", platformObject.Transform).Transform;
        var max = new GameObject("MaxX", platformObject.Transform).Transform;
        // The markers give the lane's limits in x. For a ramp on the left they are 0.3 and half,
        // for one on the right -half and -0.3. The kerb reaches 0.15 from the centre line, so 0.15
        // of clearance remains.
        min.LocalPosition = new Vector3(rampOnLeft ? 0.3f : -half, 0f, 0f);
        max.LocalPosition = new Vector3(rampOnLeft ? half : -0.3f, 0f, 0f);
        var platform = platformObject.AddComponent<EscapeRampPlatformEntity>();
        platform.minX = min;
        platform.maxX = max;
        platform.escapeRampEntity = ramp;
        // Ramp and platform refer to each other, so this link waits until both components exist.
        ramp.escapeRampPlatformEntity = platform;
        return platform;
    }

    /// <summary>A flat board from <paramref name="from"/> to <paramref name="to"/> (local points), its top on the line between them.</summary>
    private static void Slab(string name, Transform parent, Vector3 from, Vector3 to, float width, Material material)
    {
        // The two points must differ, since their difference gives both the direction and the
        // length. The object sits halfway between them with its z axis along the line, so the
        // board needs only a length.
        var go = new GameObject(name, parent);
        var d = to - from;
        go.Transform.LocalPosition = (from + to) / 2f;
        go.Transform.LocalRotation = Transform.LookRotation(d, Vector3.UnitY);
        // Lowering the board by half its 0.3 thickness brings its top onto the line. The extra 0.1
        // lets neighbours overlap by 0.05 at each joint, which closes the gap where the slope
        // changes.
        Part("Board", go.Transform, Primitives.Shared("cube"), material, new Vector3(0f, -0.15f, 0f), new Vector3(width, 0.3f, d.Length() + 0.1f));
    }

    // ---- downhill ----------------------------------------------------------------------------

    /// <summary>A slope across the road down to the road 30 units below; the entry is its top edge.</summary>
    public static DownhillEntity CreateDownhill(Transform? parent)
    {
        var go = new GameObject("Downhill", parent);
        var path = DownhillEntity.Path;
        float length = path[^1].Z;
        // The box reaches from 3 above the entry to 1 below the lower road. For a drop of 30 the
        // centre is at -14 and the height 34, giving -31 to 3, so the player stays inside it all
        // the way down.
        Trigger(go, new Vector3(0f, (3f - DownhillEntity.Drop - 1f) / 2f, length / 2f), new Vector3(ObstacleTemplates.RoadWidth, DownhillEntity.Drop + 4f, length));
        var previous = Vector3.Zero;
        // Starts at 1 because the first board begins at the entry itself, which stands in for
        // path[0]. A path therefore needs two or more points for anything to be drawn.
        for (int i = 1; i < path.Length; i++)
        {
            var next = new Vector3(0f, path[i].Y, path[i].Z);
            Slab($"Slope {i}", go.Transform, previous, next, ObstacleTemplates.RoadWidth, SlopeSurface);
            previous = next;
        }
        return go.AddComponent<DownhillEntity>();
    }

    // ---- lift --------------------------------------------------------------------------------

    public const float PylonHeight = 14f;

    /// <summary>A boom over the road whose trolley picks the player up at the entry and sets it down <paramref name="length"/> ahead.</summary>
    public static LiftEntity CreateLift(Transform? parent, float length, float speed, float maxRotation, float rotationSpeed)
    {
        // The trigger is a strip 2 deep across the whole road, so the pick-up cannot be passed at
        // the side. The pylons hang from this root and stay still when the boom moves.
        var go = new GameObject("Lift", parent);
        Trigger(go, new Vector3(0f, 1.5f, 1f), new Vector3(ObstacleTemplates.RoadWidth, 3f, 2f));
        Part("PylonStart", go.Transform, Primitives.Shared("cube"), LiftSteel, new Vector3(GameData.PlatformBound + 0.4f, PylonHeight / 2f, 0f), new Vector3(0.5f, PylonHeight, 0.5f));
        Part("PylonEnd", go.Transform, Primitives.Shared("cube"), LiftSteel, new Vector3(GameData.PlatformBound + 0.4f, PylonHeight / 2f, length), new Vector3(0.5f, PylonHeight, 0.5f));
        // Everything that swings or rises hangs from this pivot. It lies above the entry at rest
        // height, so a rotation of the boom turns about the pick-up end and not about the boom's
        // middle.
        var boom = new GameObject("LiftParent", go.Transform).Transform;
        boom.LocalPosition = new Vector3(0f, BoomRestHeight, 0f);
        // Shifted by half the length so that it starts near the pivot. The extra 1 makes it stick
        // out 0.5 past both ends of the trolley's travel.
        Part("Boom", boom, Primitives.Shared("cube"), LiftSteel, new Vector3(0f, 0.5f, length / 2f), new Vector3(0.35f, 0.35f, length + 1f));
        // Reaches from the boom at x 0 to the pylon's centre at PlatformBound + 0.4, so the boom
        // appears to be held from the roadside.
        Part("Arm", boom, Primitives.Shared("cube"), LiftSteel, new Vector3(GameData.PlatformBound / 2f + 0.2f, 0.5f, 0f), new Vector3(GameData.PlatformBound + 0.4f, 0.3f, 0.3f));
        // The trolley rests at the boom's origin, above the entry, and its travel is the lift's
        // length. The pick-up point is its child, so whatever is attached there rides along.
        var trolley = new GameObject("MovingPart", boom).Transform;
        Part("Trolley", trolley, Primitives.Shared("cube"), LiftTrolley, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.5f, 1f));
        Part("Hook", trolley, Primitives.Shared("cube"), LiftSteel, new Vector3(0f, -0.4f, 0f), new Vector3(0.1f, 0.9f, 0.1f));
        var pick = new GameObject("PickUpPosition", trolley).Transform;
        pick.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var lift = go.AddComponent<LiftEntity>();
        lift.pickUpPositionTransform = pick;
        lift.movingPartTransform = trolley;
        lift.liftParentTransform = boom;
        lift.zMovementAmount = length;
        lift.movementSpeed = speed;
        lift.maxRotation = maxRotation;
        lift.rotationSpeed = rotationSpeed;
        return lift;
    }

    /// <summary>The boom's height over the road before a stack hangs from it.</summary>
    public const float BoomRestHeight = 8f;

    // ---- water slide -------------------------------------------------------------------------

    public const float ChuteRadius = 3.2f;
    /// <summary>
    /// Has to be greater than 1, because the spacing of the staves divides by one less than this
    /// number.
    /// </summary>
    private const int ChuteStaves = 9;

    /// <summary>A chute from the entry down to the road 30 units below, <paramref name="length"/> long along its slope.</summary>
    public static AquaParkSliderEntity CreateWaterSlide(Transform? parent, float length, float speed, float maxRotation, float rotationSpeed)
    {
        // The trigger is on the untilted root, so it stands upright across the road at the entry,
        // while the chute below it is tilted separately.
        var go = new GameObject("AquaParkSlider", parent);
        Trigger(go, new Vector3(0f, 1.5f, 1f), new Vector3(ObstacleTemplates.RoadWidth, 3f, 2f));
        // The length runs along the slope, so the level distance follows from Pythagoras: a length
        // of 50 with a drop of 30 gives 40. The floor of 1 keeps the square root from becoming NaN
        // when the length does not exceed the drop.
        float run = MathF.Sqrt(MathF.Max(1f, length * length - AquaParkSliderEntity.Drop * AquaParkSliderEntity.Drop));
        var chute = new GameObject("Chute", go.Transform).Transform;
        // Points the chute's z axis down the slope. The staves and the carriage can then be placed
        // as if the chute were level, with z as the distance travelled along it.
        chute.LocalRotation = Transform.LookRotation(new Vector3(0f, -AquaParkSliderEntity.Drop, run), Vector3.UnitY);
        for (int i = 0; i < ChuteStaves; i++)
        {
            // Spreads the staves evenly from -80 to 80 degrees, 20 apart for nine of them. Stave
            // 5, with i at 4, gets angle 0 and lies at the bottom.
            float a = (-80f + 160f * i / (ChuteStaves - 1)) * MathF.PI / 180f;
            var stave = new GameObject($"Stave {i + 1}", chute).Transform;
            // Places the stave on a circle whose centre is one radius above the chute's origin. At
            // angle 0 this is x 0 and y 0; at 80 degrees it is about x 3.15 and y 2.64, high up
            // the side.
            stave.LocalPosition = new Vector3(ChuteRadius * MathF.Sin(a), ChuteRadius - ChuteRadius * MathF.Cos(a), length / 2f);
            stave.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            // Turned by its angle, each stave faces the centre of the circle. Its width of 0.36
            // radii is slightly more than the 20 degree arc between staves, about 0.35, so no gaps
            // show.
            Part("Board", stave, Primitives.Shared("cube"), i % 2 == 0 ? ChuteBlue : ChuteWhite, new Vector3(0f, -0.1f, 0f), new Vector3(ChuteRadius * 0.36f, 0.2f, length));
        }
        // The carriage sits on the circle's axis and the seat one radius below it, on the chute's
        // floor. Rolling the carriage about z therefore swings the seat along the curved wall at a
        // constant distance from the centre.
        var carriage = new GameObject("MovingPart", chute).Transform;
        carriage.LocalPosition = new Vector3(0f, ChuteRadius, 0f);
        var seat = new GameObject("PlayerParent", carriage).Transform;
        seat.LocalPosition = new Vector3(0f, -ChuteRadius, 0f);
        var slide = go.AddComponent<AquaParkSliderEntity>();
        slide.movingPartTransform = carriage;
        slide.playerParentTransform = seat;
        // This is the slope length and not the level run, matching the chute's z axis along which
        // the carriage is placed.
        slide.length = length;
        slide.verticalSpeed = speed;
        slide.maxZRotation = maxRotation;
        slide.rotationSpeed = rotationSpeed;
        return slide;
    }
}
