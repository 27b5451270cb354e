/*
 * Tests the player controller together with its real stack, detectors, movement and count label,
 * with the game manager replaced by a fake collection handler. Load puts the player through the
 * level-load calls; tests then report contacts directly or step the runtime until a collider is
 * touched. A change in shell count has to reach the detector sizes, the steering limits and the
 * label, and losing the last shell has to end the character and raise OnAllShellLost. The fake
 * handler and the _allLost counter record what the player reports outward. Runtime and player are
 * new for each test case.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Injection;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Flow;
using Shellstack.Game.Frame;
using Shellstack.Game.Player;
using Shellstack.Game.State;

namespace Shellstack.Game.Tests.Player;

public sealed class PlayerControllerTests : IDisposable
{
    private sealed class FakePiece : ICollectedPiece
    {
        public Material? Material { get; } = new("Piece", Color.Red);
        public int Breaks;
        public void Break() => Breaks++;
    }

    /// <summary>Stands in for the game manager: records each touch and hands back a piece.</summary>
    private sealed class FakeCollectionHandler : ICollectionHandler
    {
        public readonly List<CollectibleTouchData> Touches = new();
        public readonly List<FakePiece> Pieces = new();
        /// <summary>
        /// Stays at -1 until a piece is collected, so a handler that was not called can't be
        /// mistaken for a real count.
        /// </summary>
        public int ShellCountDuringCollect = -1;
        /// <summary>
        /// Assigned after the player is created. While it is null, touches are still recorded but
        /// the shell count is not.
        /// </summary>
        public PlayerController? Player;

        /// <summary>
        /// Reads the shell count while the player is still inside its collect call, which lets a
        /// test prove that the slot is reserved first. The returned piece is also kept in Pieces,
        /// so that it can be compared by identity afterwards.
        /// </summary>
        public ICollectedPiece? CollectPiece(CollectibleTouchData collectibleTouchData)
        {
            Touches.Add(collectibleTouchData);
            if (Player != null) ShellCountDuringCollect = Player.ShellCount;
            var piece = new FakePiece();
            Pieces.Add(piece);
            return piece;
        }
    }

    /// <summary>
    /// Half the road's width: the road runs from -Road to Road.
    /// </summary>
    private const float Road = GameData.PlatformBound;

    private readonly Runtime _runtime = new();
    private readonly PlayerController _player;
    private readonly FakeCollectionHandler _handler = new();
    private int _allLost;

    /// <summary>
    /// Subscribes before any test calls Load, so a loss at any later moment is counted.
    /// </summary>
    public PlayerControllerTests()
    {
        _player = PlayerFactory.Create(null);
        _player.OnAllShellLost += () => _allLost++;
        _handler.Player = _player;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>The level-load order of the game manager, then (unless told otherwise) the first frame.</summary>
    private void Load(float startLevel, bool firstFrame = true)
    {
        _player.RoadMinX = -Road;
        _player.RoadMaxX = Road;
        // Opens the whole part of startLevel plus one, as shell 0 counts too: Load(4f) gives five
        // shells and Load(0f) gives one.
        _player.Initialize(startLevel, _handler);
        _player.ChangeClamp(-Road, Road);
        if (firstFrame) _runtime.Step();
    }

    private Vector3 CollectibleBox => _player.collectibleDetector.boxCollider.Size;
    private Vector3 InteractiveBox => _player.interactiveDetector.boxCollider.Size;
    private MovementController Movement => _player.movementController;

    /// <summary>
    /// The rule that must hold after any count change: the interactive detector matches the stack's
    /// size, the collectible detector is a tenth narrower, and the steering limits lie half the
    /// stack's width inside the road.
    /// </summary>
    private void AssertSizedToTop()
    {
        var size = _player.StackController.CurrentSize;
        Assert.Equal(size, InteractiveBox);
        Assert.Equal(size.X * 0.9f, CollectibleBox.X, 5);
        Assert.Equal(size.Y, CollectibleBox.Y, 5);
        Assert.Equal(size.Z, CollectibleBox.Z, 5);
        float half = _player.StackController.GetStackWidth() / 2f;
        Assert.Equal(-Road + half, Movement.MinPlayerBound, 5);
        Assert.Equal(Road - half, Movement.MaxPlayerBound, 5);
    }

    [Fact]
    public void Count_changes_resize_the_detectors_and_the_steering_bounds()
    {
        // Skips the first frame to show that loading alone already sizes everything, without
        // waiting for an update.
        Load(4f, firstFrame: false);
        var sizeAtFive = _player.StackController.CurrentSize;
        // Guards the checks below: with a width of zero, the limits would equal the road edges
        // whether or not the stack was taken into account.
        Assert.True(_player.StackController.GetStackWidth() > 1f);
        AssertSizedToTop();
        _runtime.Step();

        _player.OnTriggerWallObstacle();
        Assert.Equal(4, _player.ShellCount);
        Assert.True(_player.StackController.CurrentSize.X < sizeAtFive.X);
        AssertSizedToTop();

        _player.ActivateShells(3);
        Assert.Equal(7, _player.ShellCount);
        AssertSizedToTop();
    }

    [Fact]
    public void With_only_the_innermost_shell_the_steering_bounds_are_the_road_edges()
    {
        Load(1f);
        // Two shells become one. The innermost shell alone counts as width zero, so nothing is
        // taken off the road's edges.
        _player.OnTriggerWallObstacle();
        Assert.Equal(1, _player.ShellCount);
        Assert.Equal(0f, _player.StackController.GetStackWidth());
        Assert.Equal(-Road, Movement.MinPlayerBound, 5);
        Assert.Equal(Road, Movement.MaxPlayerBound, 5);

        _player.ActivateShells(1);
        Assert.True(Movement.MaxPlayerBound < Road);
    }

    [Fact]
    public void Initialize_truncates_the_start_level_and_the_label_counts_every_shell()
    {
        Load(3.7f);
        Assert.Equal(4, _player.ShellCount);
        // StackIndex is the zero-based index of the outermost open shell, one less than the count:
        // 3.7 is cut to 3, and shells 0 to 3 make four.
        Assert.Equal(3, _player.StackIndex);
        Assert.Equal("4", _player.shellCountTextHandler.stackCountText.Text);
        Assert.Same(_player.StackController.CenterObjectTransform, _player.shellCountTextHandler.CenterStackObjectTransform);
    }

    [Fact]
    public void Losing_the_last_shell_raises_all_shells_lost_once_and_ends_the_character()
    {
        Load(1f);
        Assert.True(_player.IsAlive);

        _player.OnTriggerBarrelObstacle(5); // more damage than shells: stops at none

        Assert.Equal(1, _allLost);
        Assert.False(_player.IsAlive);
        Assert.Equal(0, _player.ShellCount);
        Assert.False(_player.collectibleDetector.GameObject.ActiveSelf);
        Assert.False(_player.interactiveDetector.GameObject.ActiveSelf);
        Assert.False(_player.shellCountTextHandler.stackCountText.GameObject.ActiveSelf);

        // Further hits on a dead character must be ignored; a second event would end the same run
        // twice.
        _player.OnTriggerWallObstacle();
        _player.OnTriggerFinishWallObstacle(3);
        _runtime.Step();
        Assert.Equal(1, _allLost);
    }

    [Fact]
    public void A_touched_collectible_goes_through_the_collection_handler_with_the_reserved_index()
    {
        Load(2f);
        for (int i = 0; i < 20; i++) _runtime.Step(); // let the stack settle on the ground
        var stackTransform = _player.GetStackParentTransform();
        var piece = new GameObject("Collectible 1") { Tag = TagNames.COLLECTIBLE };
        piece.AddComponent<Collider>().Size = new Vector3(1f, 1f, 0.5f);
        piece.Transform.Position = stackTransform.Position + new Vector3(0f, 0f, 3f);
        // The decoy sits at half the distance, so the stack reaches it before the piece. Exactly
        // one recorded touch then shows that the tag decides what is collected.
        var decoy = new GameObject("Not a collectible") { Tag = TagNames.OBSTACLE };
        decoy.AddComponent<Collider>().Size = new Vector3(1f, 1f, 0.5f);
        decoy.Transform.Position = stackTransform.Position + new Vector3(0f, 0f, 1.5f);

        _player.SetCanMoveHorizontal(true);
        _player.StartVerticalMovement();
        // Stops at the first touch, or after 30 frames if there is none, in which case the Single
        // below fails instead of the loop running on.
        for (int i = 0; i < 30 && _handler.Touches.Count == 0; i++) _runtime.Step();

        var touch = Assert.Single(_handler.Touches);
        Assert.Same(piece.Transform, touch.TouchedCollectibleTransform);
        Assert.Same(stackTransform, touch.StackTransform);
        Assert.Equal(3, touch.StackIndex); // shells 0..2 were open: the next slot is reserved
        Assert.Equal(4, _handler.ShellCountDuringCollect); // the count went up before the handler ran
        Assert.Equal("4", _player.shellCountTextHandler.stackCountText.Text);
        // The handler's return value is what the stack keeps as its last collected piece.
        Assert.Same(_handler.Pieces[0], _player.StackController.LastCollectedPiece);

        for (int i = 0; i < 30; i++) _runtime.Step();
        Assert.Single(_handler.Touches); // one touch per overlap
    }

    [Fact]
    public void A_piece_handed_over_by_an_enemy_takes_the_same_path()
    {
        Load(0f);
        var given = new GameObject("EnemyPiece").Transform;
        // No frame is stepped: handing over a piece reaches the handler within the call, without a
        // collider touch.
        _player.GivePlayerCollectible(given);
        var touch = Assert.Single(_handler.Touches);
        Assert.Same(given, touch.TouchedCollectibleTransform);
        Assert.Equal(1, touch.StackIndex);
        Assert.Equal(2, _player.ShellCount);

        // The shell was already counted when its slot was reserved, so activating the piece must
        // not count it again.
        _player.ActivateCollectedPiece(new PieceCollectedData(_handler.Pieces[0], touch.StackIndex));
        Assert.Equal(2, _player.ShellCount);
    }

    /// <summary>
    /// Speed rises by two for each wall and is capped as it goes: 37 becomes 39, then 40, then
    /// stays at 40. Each wall also takes one of the 11 shells, so three walls leave 8.
    /// </summary>
    [Theory]
    [InlineData(12f, 1, 14f)]
    [InlineData(39f, 1, 40f)]
    [InlineData(37f, 3, 40f)]
    public void Each_finish_wall_raises_the_speed_by_two_up_to_forty(float speed, int walls, float expected)
    {
        Load(10f);
        _player.SetInitialVerticalSpeed(speed);
        for (int i = 0; i < walls; i++) _player.OnTriggerFinishWallObstacle(1);
        Assert.Equal(expected, _player.GetVerticalSpeed());
        Assert.Equal(11 - walls, _player.ShellCount);
    }

    /// <summary>
    /// The names are resolved by Contact, and the removal counts for Delineator, Barrel, Enemy and
    /// FinishWall must match the amounts passed there. A new row needs a case in that switch.
    /// </summary>
    public static TheoryData<string, int, bool> Contacts() => new()
    {
        // contact, shells it removes, whether the shield stops it
        { "Stuck", 1, true },
        { "MakeBridge", 1, true },
        { "Wall", 1, true },
        { "Ball", 1, true },
        { "Delineator", 2, true },
        { "Barrel", 3, true },
        { "Enemy", 2, true },
        { "Cut", 1, false },
        { "FakeCut", 0, false },
        { "FinishWall", 2, false },
    };

    private void Contact(string name)
    {
        switch (name)
        {
            case "Stuck": _player.Stuck(); break;
            case "MakeBridge": _player.MakeBridge(); break;
            case "Wall": _player.OnTriggerWallObstacle(); break;
            case "Ball": _player.OnTriggerBallObstacle(); break;
            case "Delineator": _player.OnTriggerDelineatorObstacle(2); break;
            case "Barrel": _player.OnTriggerBarrelObstacle(3); break;
            case "Enemy": _player.LoseToEnemy(2); break;
            case "Cut": _player.Cut(); break;
            case "FakeCut": _player.FakeCut(null); break;
            case "FinishWall": _player.OnTriggerFinishWallObstacle(2); break;
            // A name missing from the switch must fail the test; doing nothing would look the same
            // as a contact that removes no shells.
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_shield_stops_obstacle_damage_but_not_saws_fake_cuts_or_finish_walls(string contact, int removes, bool shielded)
    {
        // Ten shells are enough for both contacts of a case, so the count never reaches zero and
        // hides part of the damage.
        Load(9f);

        _player.OnShieldBoosterEnable();
        Contact(contact);
        Assert.Equal(shielded ? 10 : 10 - removes, _player.ShellCount);

        _player.OnShieldBoosterDisable();
        // Read again because contacts that ignore the shield have already taken shells: FinishWall
        // goes from 10 to 8 under the shield, then from 8 to 6.
        int before = _player.ShellCount;
        Contact(contact);
        Assert.Equal(before - removes, _player.ShellCount);
    }

    [Fact]
    public void With_recoil_a_lost_duel_pushes_back_and_the_run_resumes_while_alive()
    {
        Load(5f);
        _player.SetCanFallBack(true);
        _player.StartVerticalMovement();
        for (int i = 0; i < 30; i++) _runtime.Step();
        float z = _player.GetPlayerTransform().Position.Z;

        _player.LoseToEnemy(1);
        Assert.False(Movement.CanMoveVertical);
        // A few frames into the push-back the character must be behind where it was hit.
        for (int i = 0; i < 3; i++) _runtime.Step();
        Assert.True(_player.GetPlayerTransform().Position.Z < z);

        // One more second outlasts the push-back. Its end turns the run on again because shells
        // are left: six minus one.
        for (int i = 0; i < 60; i++) _runtime.Step();
        Assert.True(Movement.CanMoveVertical);
        Assert.Equal(5, _player.ShellCount);
    }

    [Fact]
    public void A_duel_that_takes_the_last_shell_does_not_restart_the_run()
    {
        Load(1f);
        _player.SetCanFallBack(true);
        _player.StartVerticalMovement();
        // Two shells against a damage of five: the character dies as the push-back would start.
        // The 90 frames leave time for a late restart to show up.
        _player.LoseToEnemy(5);
        for (int i = 0; i < 90; i++) _runtime.Step();
        Assert.False(_player.IsAlive);
        Assert.False(Movement.CanMoveVertical);
    }

    [Fact]
    public void Without_recoil_a_lost_duel_does_not_interrupt_the_run()
    {
        // SetCanFallBack is not called, so this relies on recoil being off on a newly created
        // player.
        Load(5f);
        _player.StartVerticalMovement();
        _runtime.Step();
        _player.LoseToEnemy(1);
        Assert.True(Movement.CanMoveVertical);
        float z = _player.GetPlayerTransform().Position.Z;
        _runtime.Step();
        Assert.True(_player.GetPlayerTransform().Position.Z > z);
    }

    [Fact]
    public void Changing_the_clamp_pulls_the_stack_inside_at_once()
    {
        Load(3f);
        _player.ChangeClamp(-Road, Road);
        var stack = _player.GetStackParentTransform();
        _player.SetCanMoveHorizontal(true);
        // An input far larger than the road is wide drives the stack against its right limit.
        _player.MoveHorizontal(1000f);
        float half = _player.StackController.GetStackWidth() / 2f;
        Assert.Equal(Road - half, stack.Position.X, 4);

        // Unlike setting the road on the movement controller alone, ChangeClamp recalculates the
        // limits and moves the stack inside them without waiting for input or a frame.
        _player.ChangeClamp(-2f, 2f);
        Assert.Equal(2f - half, stack.Position.X, 4);
        Assert.Equal(2f - half, Movement.MaxPlayerBound, 4);
    }

    [Fact]
    public void Start_shell_upgrade_grants_a_shell_and_shows_the_new_total()
    {
        Load(2f);
        // One shell is opened, taking three to four, while the label takes the number passed in.
        _player.SetLevelStartIndex(5);
        Assert.Equal(4, _player.ShellCount);
        Assert.Equal("5", _player.shellCountTextHandler.stackCountText.Text);
        Assert.True(_player.upgradeParticle!.GameObject.ActiveSelf);
        Assert.Equal(1, _player.upgradeParticle.PlayCount);
    }

    [Fact]
    public void Ghost_fades_every_shell_and_lets_obstacles_pass_until_it_ends()
    {
        Load(2f);
        var shells = _player.StackController.StackObjectList;
        _player.OnGhostBoosterEnable();
        Assert.False(_player.CanInteractObstacle);
        Assert.All(shells, s => Assert.Equal(0.4f, s.GetComponent<MeshRenderer>()!.Material.Color.A, 4));

        // Ending the ghost must undo both effects, the obstacle pass-through and the fade, or the
        // shells would stay see-through.
        _player.OnGhostBoosterDisable();
        Assert.True(_player.CanInteractObstacle);
        Assert.All(shells, s => Assert.Equal(1f, s.GetComponent<MeshRenderer>()!.Material.Color.A, 4));
    }

    [Fact]
    public void Kill_player_animations_stops_a_push_back_where_it_is()
    {
        Load(3f);
        _player.SetCanFallBack(true);
        _player.LoseToEnemy(1);
        _runtime.Step();
        _runtime.Step();
        // Two frames in, the push-back is still under way. The exact match of z after 40 frames
        // shows that neither the push-back nor a run continues.
        _player.KillPlayerAnimations();
        float z = _player.GetPlayerTransform().Position.Z;
        for (int i = 0; i < 40; i++) _runtime.Step();
        Assert.Equal(z, _player.GetPlayerTransform().Position.Z);
        Assert.False(Movement.CanMoveVertical);
    }

    [Fact]
    public void A_changed_trail_hangs_under_the_trail_parent_and_runs_along_the_road()
    {
        Load(5f);
        var trail = new GameObject("Trail").AddComponent<Shellstack.Game.Economy.TrailEntity>();
        _player.ChangeTrail(trail);
        Assert.Same(_player.trailParent, trail.Transform.Parent);
        Assert.Same(trail, _player.TrailEntity);

        // Four more shells lift the stack, so a trail that simply followed its parent's height
        // would rise off the road with it.
        _player.ActivateShells(4); // the stack rises; the trail keeps to the road
        for (int i = 0; i < 40; i++) _runtime.Step();
        Assert.InRange(trail.Transform.Position.Y, 0f, 0.05f);
    }

    /// <summary>
    /// Answers only the recoil key and returns the caller's default for anything else, so the other
    /// remote settings keep their defaults.
    /// </summary>
    private sealed class FakeRemote : IRemoteConfigController
    {
        public bool Recoil;
        public bool GetBool(string key, bool defaultValue) => key == RemoteController.CanFallBack ? Recoil : defaultValue;
        public float GetFloat(string key, float defaultValue) => defaultValue;
        public string GetString(string key, string defaultValue) => defaultValue;
        public int GetInt(string key, int defaultValue) => defaultValue;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Remote_recoil_setting_reaches_the_player(bool recoil)
    {
        var container = new DiContainer(null, "test");
        // Must be bound before Inject, which is what gives the remote controller its configuration
        // source.
        container.Bind<IRemoteConfigController>().FromInstance(new FakeRemote { Recoil = recoil });
        var remote = new GameObject("Remote").AddComponent<RemoteController>();
        container.Inject(remote);
        // Starts from the opposite value, so the final check can't pass on a setting that was
        // there already.
        _player.SetCanFallBack(!recoil);

        remote.SetRemoteConfigs();

        Assert.Equal(recoil, _player.CanFallBack);
    }

    [Fact]
    public void The_player_object_is_tagged_and_carries_a_kinematic_body()
    {
        var root = _player.GetPlayerTransform().GameObject;
        Assert.Equal(TagNames.PLAYER, root.Tag);
        Assert.True(root.GetComponent<Rigidbody>()!.IsKinematic);
        // The two detectors carry different tags, so what touches them can tell the player's body
        // from its collecting area. The collectible detector also hangs under the stack parent and
        // so follows its sideways movement.
        Assert.Equal(TagNames.PLAYER, _player.interactiveDetector.Tag);
        Assert.Equal(TagNames.COLLECTIBLE_DETECTOR, _player.collectibleDetector.Tag);
        Assert.Same(_player.GetStackParentTransform(), _player.collectibleDetector.Transform.Parent);
    }
}
