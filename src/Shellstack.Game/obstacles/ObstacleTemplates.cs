/*
 * Builds the road obstacles in code and registers a builder for each under its level-file name. A
 * registered builder reads its fields, then runs the matching Create method inside Deferred, which
 * holds back component start until the object tree is complete. The Create methods share one
 * pattern: a tagged root, visual parts without colliders, trigger boxes, and last the behaviour
 * components with their references filled in. Register has to run before a level that uses these
 * names is built. Code that calls a Create method directly gets no deferral from it and has to
 * arrange its own, as PlatformTemplates does for turntable blocks.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Finish;
using Shellstack.Game.Frame;

namespace Shellstack.Game.Obstacles;

/// <summary>
/// The obstacles as level layout templates, with the fields each one takes. The entry's position
/// is the obstacle's foot on the road (for areas: the middle of their near edge).
/// </summary>
public static class ObstacleTemplates
{
    /// <summary>
    /// A new kind needs three things in step: a name here, an entry in Kinds and a call in
    /// Register.
    /// </summary>
    public const string WallTemplate = "Wall";
    /// <summary>
    /// Also serves as the contactKind of the wall inside a rail wall, so a rename changes that
    /// value too.
    /// </summary>
    public const string RailWallTemplate = "RailWall";
    public const string BallDropTemplate = "BallDrop";
    public const string BarrelTemplate = "Barrel";
    public const string PostTemplate = "Post";
    public const string SplitWallsTemplate = "SplitWalls";
    public const string SawTemplate = "Saw";
    public const string GlueTemplate = "Glue";
    public const string GapTemplate = "Gap";

    /// <summary>Every obstacle kind, as level files name them.</summary>
    public static readonly string[] Kinds =
        { WallTemplate, RailWallTemplate, BallDropTemplate, BarrelTemplate, PostTemplate, SplitWallsTemplate, SawTemplate, GlueTemplate, GapTemplate };

    /// <summary>
    /// PlatformBound is the distance from the road's centre line to its edge, so the road runs from
    /// -PlatformBound to +PlatformBound in x.
    /// </summary>
    public const float RoadWidth = GameData.PlatformBound * 2f;
    public const float WallHeight = 2.2f;
    public const float WallDepth = 0.6f;
    public const float RailWallWidth = 3f;
    public const float BarrelRadius = 0.85f;
    public const float BarrelLength = 2.4f;
    public const float PostRadius = 0.4f;
    public const float PostHeight = 2.2f;
    public const float BladeRadius = 1.4f;
    /// <summary>
    /// Height of the blade's centre while it waits. With a radius of 1.4 its trigger box starts 1.8
    /// above the road.
    /// </summary>
    public const float BladeIdleY = 3.2f;
    /// <summary>
    /// Used both for the drawn divider and for the lane limits, which each give up half of it, so
    /// the two stay in agreement.
    /// </summary>
    public const float DividerWidth = 0.3f;

    /// <summary>
    /// Ties each name to a builder and to the rules for its fields. The second argument of each Get
    /// call is the value used when a level leaves the field out, so a default has to lie inside the
    /// range its rule allows.
    /// </summary>
    public static void Register()
    {
        LevelTemplates.Register(WallTemplate, (p, f) => Deferred(() => CreateWall(p, f.GetFloat("Width", 4f), f.GetFloat("Height", WallHeight)).GameObject),
            LayoutFieldRule.Float("Width", 0.5, RoadWidth), LayoutFieldRule.Float("Height", 0.5, 4));
        // Both choice fields are required because their fallback is an empty string, on which
        // Enum.Parse throws. The names listed in the rules must match the enum members exactly,
        // since the parse is case-sensitive.
        LevelTemplates.Register(RailWallTemplate, (p, f) => Deferred(() => CreateRailWall(p,
                Enum.Parse<MovingObstacleWidthTypes>(f.GetString("WidthType", "")),
                Enum.Parse<InteractablePositions>(f.GetString("InteractablePosition", "")),
                f.GetFloat("Delay", 0f)).GameObject),
            LayoutFieldRule.Choice("WidthType", true, "Full", "Half"),
            LayoutFieldRule.Choice("InteractablePosition", true, "Left", "Middle", "Right", "Up"),
            LayoutFieldRule.Float("Delay", 0, 30));
        LevelTemplates.Register(BallDropTemplate, (p, f) => Deferred(() => CreateBallDrop(p, f.GetFloat("StartDelay", 0f), f.GetFloat("FallForce", 35f)).GameObject),
            LayoutFieldRule.Float("StartDelay", 0, 60), LayoutFieldRule.Float("FallForce", 1, 200));
        LevelTemplates.Register(BarrelTemplate, (p, f) => Deferred(() => CreateBarrel(p, f.GetInt("Damage", 1), f.GetInt("MinMovementDistance", 30)).GameObject),
            LayoutFieldRule.Int("Damage", 1, 60, required: true), LayoutFieldRule.Int("MinMovementDistance", 1, 200));
        LevelTemplates.Register(PostTemplate, (p, f) => Deferred(() => CreatePost(p, f.GetInt("Damage", 1), f.GetFloat("Delay", 0f)).GameObject),
            LayoutFieldRule.Int("Damage", 1, 60, required: true), LayoutFieldRule.Float("Delay", 0, 30));
        // Two or three lanes only: with one lane there would be no divider, and the road would not
        // be split at all.
        LevelTemplates.Register(SplitWallsTemplate, (p, f) => Deferred(() => CreateSplitWalls(p, f.GetInt("Lanes", 2), f.GetFloat("Length", 20f)).GameObject),
            LayoutFieldRule.Int("Lanes", 2, 3), LayoutFieldRule.Float("Length", 4, 200, required: true));
        LevelTemplates.Register(SawTemplate, (p, f) => Deferred(() => CreateSaw(p, f.GetFloat("Interval", 0.25f), f.GetFloat("Approach", 8f)).GameObject),
            LayoutFieldRule.Float("Interval", 0.05, 10, required: true), LayoutFieldRule.Float("Approach", 2, 40));
        LevelTemplates.Register(GlueTemplate, (p, f) => Deferred(() => CreateGlue(p, f.GetFloat("StickingInterval", 0.5f), f.GetFloat("Width", RoadWidth), f.GetFloat("Length", 4f)).GameObject),
            LayoutFieldRule.Float("StickingInterval", 0.05, 10, required: true), LayoutFieldRule.Float("Width", 1, RoadWidth), LayoutFieldRule.Float("Length", 0.5, 40));
        LevelTemplates.Register(GapTemplate, (p, f) => Deferred(() => CreateGap(p, f.GetFloat("StickingInterval", 0.5f), f.GetFloat("Width", RoadWidth), f.GetFloat("Length", 3f)).GameObject),
            LayoutFieldRule.Float("StickingInterval", 0.05, 10, required: true), LayoutFieldRule.Float("Width", 1, RoadWidth), LayoutFieldRule.Float("Length", 0.5, 40));
    }

    // Built whole before any component starts, so each finds its parts and the router when created.
    private static GameObject Deferred(Func<GameObject> build)
    {
        // The end call sits in a finally block so that a builder that throws, for example on a bad
        // enum name, does not leave the runtime deferring creation for everything built
        // afterwards.
        var rt = Runtime.Current;
        rt.BeginDeferCreate();
        try { return build(); }
        finally { rt.EndDeferCreate(); }
    }

    /// <summary>
    /// Tag and layer are set here for the root only. Children with a trigger of their own, such as
    /// the barrel or the saw blade, set both again because they are created separately.
    /// </summary>
    private static GameObject Root(string name, Transform? parent) => new(name, parent) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };

    /// <summary>
    /// Adds something to look at and nothing to hit: no collider is attached, so the shape of a
    /// part never affects contacts. Position, scale and euler are local to the parent, and without
    /// euler the rotation is left as created.
    /// </summary>
    private static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (euler is { } e) go.Transform.LocalEulerAngles = e;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// Adds a box that reports overlaps rather than blocking. Centre and size are in the local
    /// space of the given object, so the box follows that object when it moves.
    /// </summary>
    private static Collider Trigger(GameObject go, Vector3 centre, Vector3 size)
    {
        var box = go.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Center = centre;
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Parts give their real dimensions as the scale, which works because these shared meshes are
    /// one unit in size. A mesh of another size would throw off the parts built from it.
    /// </summary>
    private static Mesh Cube => Primitives.Shared("cube");
    private static Mesh Cylinder => Primitives.Shared("cylinder");
    private static Mesh Sphere => Primitives.Shared("sphere");

    /// <summary>
    /// Prepares a particle burst and hands it back without starting it; the component that receives
    /// it decides when it plays. The position stays at the parent's origin, and the lifetime is the
    /// same for all callers.
    /// </summary>
    private static ParticleBurst Burst(string name, Transform parent, int count, float speed, float size, Color color)
    {
        var go = new GameObject(name, parent);
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = count;
        burst.Speed = speed;
        burst.Size = size;
        burst.Lifetime = 0.9f;
        burst.Color = color;
        return burst;
    }

    // ---- walls ---------------------------------------------------------------------------

    public static WallObstacle CreateWall(Transform? parent, float width, float height, Material? material = null)
    {
        var go = Root("WallObstacle", parent);
        // A little below the ground too, so a low stack cannot slip under.
        var box = Trigger(go, new Vector3(0f, (height - 0.5f) / 2f, 0f), new Vector3(width, height + 0.5f, WallDepth));
        // The mesh is cached by its three sizes, so walls of equal size share it. It already
        // stands on y 0 and has its full dimensions, hence the zero position and unit scale.
        var model = Part("Bricks", go.Transform, ObstacleMeshes.BrickWall(width, height, WallDepth), material ?? ObstacleMaterials.Brick, Vector3.Zero, Vector3.One);
        var explosion = WallExplosionParticleEntity.Create(go.Transform, new Vector3(0f, height / 2f, 0f));
        // Debris grows with the wall's face, within limits. A wall 4 wide and 2.2 high gives 4 *
        // 2.2 * 5 = 44 pieces, one of 0.5 by 0.5 is raised from 1 to 16, and very wide ones stop
        // at 60.
        explosion.particle.Count = Math.Clamp((int)(width * height * 5f), 16, 60);
        explosion.particle.Size = 0.38f;
        explosion.particle.Spread = new Vector3(width / 2.5f, 1f, 1f);
        var wall = go.AddComponent<WallObstacle>();
        wall.meshRenderer = model;
        wall.boxCollider = box;
        return wall;
    }

    /// <summary>
    /// Nests a complete wall under a root that carries the moving component. The width type and
    /// position are only passed on here: the rail is drawn at full length and the wall is 3 wide
    /// whichever values are chosen.
    /// </summary>
    public static MovingObstacleEntity CreateRailWall(Transform? parent, MovingObstacleWidthTypes widthType, InteractablePositions position, float delay)
    {
        var go = Root("MovingObstacle", parent);
        var rail = Part("Rail", go.Transform, Cube, ObstacleMaterials.Rail, new Vector3(0f, 0.1f, 0f), new Vector3(MovingObstacleEntity.FullRailWidth, 0.2f, 0.2f));
        var wall = CreateWall(go.Transform, RailWallWidth, WallHeight, ObstacleMaterials.Brick);
        // Replaces the wall's own contact kind, so that a hit on it counts as a rail wall and not
        // as a plain one.
        wall.contactKind = RailWallTemplate;
        var moving = go.AddComponent<MovingObstacleEntity>();
        moving.rail = rail.Transform;
        moving.wallObstacle = wall;
        moving.movingObstacleWidthType = widthType;
        moving.interactablePosition = position;
        moving.delay = delay;
        return moving;
    }

    // ---- balls ---------------------------------------------------------------------------

    public static readonly ObjectTemplate BallTemplate = new("BallObstacle", p =>
    {
        var go = new GameObject("BallObstacle", p) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };
        var rb = go.AddComponent<Rigidbody>();
        // The ball begins kinematic with gravity already enabled, so it hangs still until its
        // kinematic state is changed. The body is also handed to BallObstacle below, which needs
        // it to control the fall.
        rb.IsKinematic = true;
        rb.UseGravity = true;
        Trigger(go, Vector3.Zero, new Vector3(BallObstacle.Radius * 2f, BallObstacle.Radius * 2f, BallObstacle.Radius * 2f));
        Part("Ball", go.Transform, Sphere, ObstacleMaterials.Iron, Vector3.Zero, new Vector3(BallObstacle.Radius * 2f));
        var ball = go.AddComponent<BallObstacle>();
        ball.rb = rb;
        return go;
    });

    /// <summary>
    /// Draws the landing mark and passes the ball on as a template, so no ball exists yet when this
    /// returns. The area decides when to create one from its delay and force.
    /// </summary>
    public static DropBallArea CreateBallDrop(Transform? parent, float startDelay, float fallForce)
    {
        var go = Root("DropBallArea", parent);
        // The marked landing spot: a hazard disc with a dark ring.
        Part("Ring", go.Transform, Cylinder, ObstacleMaterials.HazardDark, new Vector3(0f, 0.01f, 0f), new Vector3(2.6f, 0.02f, 2.6f));
        // The three discs are each 0.02 thick with centres at 0.01, 0.025 and 0.04, so their tops
        // lie at 0.02, 0.035 and 0.05. The smaller disc is always the higher one; at equal heights
        // they would flicker or hide each other.
        Part("Mark", go.Transform, Cylinder, ObstacleMaterials.Hazard, new Vector3(0f, 0.025f, 0f), new Vector3(2.1f, 0.02f, 2.1f));
        Part("Centre", go.Transform, Cylinder, ObstacleMaterials.HazardDark, new Vector3(0f, 0.04f, 0f), new Vector3(0.7f, 0.02f, 0.7f));
        var area = go.AddComponent<DropBallArea>();
        area.ballObstacle = BallTemplate;
        area.startDelay = startDelay;
        area.fallForce = fallForce;
        return area;
    }

    // ---- barrels and posts ---------------------------------------------------------------

    public static BarrelObstacleEntity CreateBarrel(Transform? parent, int damage, int minMovementDistance)
    {
        var go = Root("BarrelObstacle", parent);
        // The barrel is a child with its own trigger, so it can move or disappear while the root,
        // which holds the owner component, stays in place.
        var barrelObject = new GameObject("Barrel", go.Transform) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };
        var box = Trigger(barrelObject, new Vector3(0f, BarrelRadius, 0f), new Vector3(BarrelLength, BarrelRadius * 2f, BarrelRadius * 2f));
        var body = new GameObject("Body", barrelObject.Transform);
        // The pivot sits on the barrel's axis, one radius above the road. Turning the body then
        // rolls the barrel in place instead of swinging it round its foot.
        body.Transform.LocalPosition = new Vector3(0f, BarrelRadius, 0f);
        // Lying across the road: its axis along x.
        var side = new Vector3(0f, 0f, 90f);
        // The cylinder stands along y, so its length goes in the y scale and the quarter turn
        // about z lays that length along x. Scaling x instead would make the barrel oval.
        Part("Staves", body.Transform, Cylinder, ObstacleMaterials.Barrel, Vector3.Zero, new Vector3(BarrelRadius * 2f, BarrelLength, BarrelRadius * 2f), side);
        // The factor 2.06 against the staves' 2 makes the hoops stand out about 0.026 all round,
        // enough to keep the surfaces apart.
        foreach (float x in new[] { -0.75f, 0f, 0.75f })
            Part("Hoop", body.Transform, Cylinder, ObstacleMaterials.BarrelHoop, new Vector3(x, 0f, 0f), new Vector3(BarrelRadius * 2.06f, 0.12f, BarrelRadius * 2.06f), side);
        // Parented to the root and not to the barrel, so hiding or moving the barrel does not take
        // the burst with it.
        var explosion = Burst("BarrelExplosion", go.Transform, 30, 7f, 0.34f, ObstacleMaterials.Barrel.Color);
        var barrel = barrelObject.AddComponent<BarrelEntity>();
        barrel.boxCollider = box;
        barrel.explosion = explosion;
        barrel.body = body.Transform;
        var owner = go.AddComponent<BarrelObstacleEntity>();
        owner.barrelEntity = barrel;
        owner.damage = damage;
        owner.minMovementDistance = minMovementDistance;
        // Barrel and owner refer to each other, so one link can only be set once both exist.
        // Deferred creation keeps either from starting with the other missing.
        barrel.barrelObstacleEntity = owner;
        return owner;
    }

    /// <summary>
    /// Builds a socket that stays put and a post that can move separately from it. As with the
    /// barrel, the trigger is on the moving child, the burst is on the root, and the two components
    /// are linked both ways.
    /// </summary>
    public static MovingDelineatorObstacleEntity CreatePost(Transform? parent, int damage, float delay)
    {
        var go = Root("MovingDelineatorObstacle", parent);
        // The socket it sinks into stays on the road.
        Part("Socket", go.Transform, Cylinder, ObstacleMaterials.Socket, new Vector3(0f, 0.01f, 0f), new Vector3(PostRadius * 3f, 0.02f, PostRadius * 3f));
        var post = new GameObject("Post", go.Transform) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };
        var box = Trigger(post, new Vector3(0f, PostHeight / 2f, 0f), new Vector3(PostRadius * 2f, PostHeight, PostRadius * 2f));
        Part("Body", post.Transform, Cylinder, ObstacleMaterials.Post, new Vector3(0f, PostHeight / 2f, 0f), new Vector3(PostRadius * 2f, PostHeight, PostRadius * 2f));
        Part("Band", post.Transform, Cylinder, ObstacleMaterials.PostBand, new Vector3(0f, PostHeight * 0.7f, 0f), new Vector3(PostRadius * 2.04f, 0.3f, PostRadius * 2.04f));
        Part("Cap", post.Transform, Sphere, ObstacleMaterials.Post, new Vector3(0f, PostHeight, 0f), new Vector3(PostRadius * 2f, PostRadius * 1.2f, PostRadius * 2f));
        var explosion = Burst("PostExplosion", go.Transform, 22, 6f, 0.26f, ObstacleMaterials.Post.Color);
        var cylinder = post.AddComponent<DelineatorObstacleCylinderEntity>();
        cylinder.boxCollider = box;
        cylinder.explosionParticle = explosion;
        var owner = go.AddComponent<MovingDelineatorObstacleEntity>();
        owner.damage = damage;
        owner.delay = delay;
        owner.delineatorObstacle = cylinder;
        cylinder.movingDelineatorObstacleEntity = owner;
        return owner;
    }

    // ---- lane splitters ------------------------------------------------------------------

    public static SplitWallController CreateSplitWalls(Transform? parent, int lanes, float length)
    {
        // The controller is added before the lanes because each lane stores a reference to it.
        // Lanes are then added to its list from left to right, so index 0 is the lane at the
        // lowest x.
        var go = Root("SplitWalls", parent);
        var controller = go.AddComponent<SplitWallController>();
        float bound = GameData.PlatformBound;
        float laneWidth = RoadWidth / lanes;
        for (int i = 0; i < lanes; i++)
        {
            // With two lanes and a bound B, the lanes are -B to 0 and 0 to B. Taking half a
            // divider off each inner side leaves -B to -0.15 and 0.15 to B.
            float min = -bound + i * laneWidth, max = min + laneWidth;
            // Each lane keeps clear of the dividers on its sides.
            float innerMin = i == 0 ? min : min + DividerWidth / 2f;
            float innerMax = i == lanes - 1 ? max : max - DividerWidth / 2f;
            var lane = new GameObject("Lane " + (i + 1), go.Transform) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };
            var box = Trigger(lane, new Vector3((innerMin + innerMax) / 2f, 1.5f, length / 2f), new Vector3(innerMax - innerMin, 3f, length));
            var clamp = lane.AddComponent<ClampChangerEntity>();
            var entity = lane.AddComponent<SplitWallEntity>();
            entity.splitWallController = controller;
            entity.clampChangerEntity = clamp;
            entity.boxCollider = box;
            // The outermost lanes have no divider on their outer side, which these flags mark. The
            // matching value is still filled in with the road's edge.
            entity.noMinValue = i == 0;
            entity.minValue = innerMin;
            entity.noMaxValue = i == lanes - 1;
            entity.maxValue = innerMax;
            controller.splitWallEntities.Add(entity);
            // Lane marks: a chevron pointing down the lane at its mouth.
            float cx = (min + max) / 2f;
            // The bars are 1.3 long and turned 35 degrees towards each other. Each far end moves
            // 0.65 * sin 35, about 0.37, inwards from its offset of 0.45, so the two nearly meet
            // and form an arrowhead. They lie at z -1.2, before the lane's trigger begins.
            Part("ChevronLeft", lane.Transform, Cube, ObstacleMaterials.LaneMark, new Vector3(cx - 0.45f, 0.015f, -1.2f), new Vector3(0.22f, 0.02f, 1.3f), new Vector3(0f, 35f, 0f));
            Part("ChevronRight", lane.Transform, Cube, ObstacleMaterials.LaneMark, new Vector3(cx + 0.45f, 0.015f, -1.2f), new Vector3(0.22f, 0.02f, 1.3f), new Vector3(0f, -35f, 0f));
        }
        // Starts at 1 because dividers stand only between lanes: two lanes get one, three lanes
        // get two. They are drawn parts without colliders; it is the lane limits that keep the
        // player off them.
        for (int i = 1; i < lanes; i++)
        {
            float x = -bound + i * laneWidth;
            Part("Divider", go.Transform, Cube, ObstacleMaterials.Divider, new Vector3(x, 0.6f, length / 2f), new Vector3(DividerWidth, 1.2f, length));
            Part("DividerNose", go.Transform, Cylinder, ObstacleMaterials.Divider, new Vector3(x, 0.6f, 0f), new Vector3(DividerWidth * 1.6f, 1.2f, DividerWidth * 1.6f));
        }
        return controller;
    }

    // ---- timed obstacles -----------------------------------------------------------------

    public static SawObstacleEntity CreateSaw(Transform? parent, float interval, float approach)
    {
        // Uses two separate triggers: this root's, which notices the approach, and the blade's,
        // which moves with the blade. An approach of 8 puts the first from z -9.4 to -1.4, ending
        // one blade radius before the blade.
        var go = Root("SawObstacle", parent);
        // The approach: the road before the blade, as wide as the blade's reach.
        Trigger(go, new Vector3(0f, 1.5f, -approach / 2f - BladeRadius), new Vector3(BladeRadius * 2f, 3f, approach));
        Part("Slot", go.Transform, Cube, ObstacleMaterials.Slot, new Vector3(0f, 0.01f, 0f), new Vector3(BladeRadius * 2.6f, 0.02f, 0.24f));
        var bladeObject = new GameObject("SawBlade", go.Transform) { Tag = TagNames.OBSTACLE, Layer = LayerNames.OBSTACLE_INT };
        bladeObject.Transform.LocalPosition = new Vector3(0f, BladeIdleY, 0f);
        // The blade faces the runner, so its teeth and its spin are what one sees coming.
        Trigger(bladeObject, Vector3.Zero, new Vector3(BladeRadius * 1.8f, BladeRadius * 2f, 0.6f));
        // An empty object between the blade and its mesh takes the spin, so the spin does not
        // disturb the quarter turn that makes the mesh face the runner.
        var spinner = new GameObject("Spinner", bladeObject.Transform);
        // The mesh has radius 1 with its axle along x. The scale enlarges y and z only, leaving
        // the thickness alone, and the turn about y then points the axle along the road.
        Part("Blade", spinner.Transform, ObstacleMeshes.SawBlade(), ObstacleMaterials.Steel, Vector3.Zero, new Vector3(1f, BladeRadius, BladeRadius), new Vector3(0f, 90f, 0f));
        var blade = bladeObject.AddComponent<SawBladeEntity>();
        blade.spinner = spinner.Transform;
        var saw = go.AddComponent<SawObstacleEntity>();
        saw.interval = interval;
        saw.sawBladeEntity = blade;
        blade.sawObstacleEntity = saw;
        return saw;
    }

    /// <summary>
    /// The entry is the middle of the near edge, so trigger and pool are shifted by half the length
    /// and cover z from 0 to length.
    /// </summary>
    public static GlueObstacleEntity CreateGlue(Transform? parent, float stickingInterval, float width, float length)
    {
        var go = Root("GlueObstacle", parent);
        Trigger(go, new Vector3(0f, 1.5f, length / 2f), new Vector3(width, 3f, length));
        Part("Pool", go.Transform, Cube, ObstacleMaterials.Glue, new Vector3(0f, 0.03f, length / 2f), new Vector3(width, 0.06f, length));
        // A few bubbles, placed the same way every time.
        int bubbles = Math.Clamp((int)(width * length / 5f), 2, 12);
        // Multiplying the index and taking the remainder scatters the bubbles without a random
        // source. Bubble 1 gets u 0.37, v 0.84 and r 0.28. The 0.6 taken off the width keeps
        // bubble centres 0.3 or more from the sides.
        for (int i = 0; i < bubbles; i++)
        {
            float u = ((i * 37) % 100) / 100f, v = ((i * 61 + 23) % 100) / 100f;
            float r = 0.18f + 0.1f * ((i * 13) % 3);
            Part("Bubble", go.Transform, Sphere, ObstacleMaterials.GlueBubble, new Vector3((u - 0.5f) * (width - 0.6f), 0.06f, 0.3f + v * (length - 0.6f)), new Vector3(r * 2f, r * 0.8f, r * 2f));
        }
        var glue = go.AddComponent<GlueObstacleEntity>();
        glue.stickingInterval = stickingInterval;
        return glue;
    }

    /// <summary>
    /// Only paints a hole and leaves the road itself as it is. The effect comes from the trigger,
    /// which covers the same area and reaches 3 up.
    /// </summary>
    public static SpaceObstacleEntity CreateGap(Transform? parent, float stickingInterval, float width, float length)
    {
        var go = Root("SpaceObstacle", parent);
        Trigger(go, new Vector3(0f, 1.5f, length / 2f), new Vector3(width, 3f, length));
        // The hole drawn over the road: black, with the broken edges of the road at both ends.
        Part("Hole", go.Transform, Cube, ObstacleMaterials.Pit, new Vector3(0f, 0.012f, length / 2f), new Vector3(width, 0.02f, length));
        // The edges reach y 0.04 while the hole's top is at 0.022, so they stay visible where they
        // overlap it.
        Part("NearEdge", go.Transform, Cube, ObstacleMaterials.PitEdge, new Vector3(0f, 0.02f, 0.06f), new Vector3(width, 0.04f, 0.12f));
        Part("FarEdge", go.Transform, Cube, ObstacleMaterials.PitEdge, new Vector3(0f, 0.02f, length - 0.06f), new Vector3(width, 0.04f, 0.12f));
        var gap = go.AddComponent<SpaceObstacleEntity>();
        gap.stickingInterval = stickingInterval;
        return gap;
    }
}
