/*
 * Takes coins from creation to collection in a live engine runtime, using kinematic trigger bodies
 * as player and magnet. The fixture builds one controller; a test then creates its coins and calls
 * Initialize, which links the active ones to that controller. From there each test moves a body,
 * steps the runtime so that the contact is processed, and reads the controller's count and the
 * coin's own state.
 */
using System.Numerics;
using Shellstack.Engine;
using Shellstack.Engine.Rendering;
using Shellstack.Game.Collectibles;
using Shellstack.Game.Frame;
using static Shellstack.Game.Tests.Collectibles.CollectibleTestKit;

namespace Shellstack.Game.Tests.Collectibles;

public sealed class CoinTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime is already there when the
    /// controller's object is created.
    /// </summary>
    private readonly Runtime _rt = new();
    private readonly CoinCollectibleController _controller;

    public CoinTests() => _controller = new GameObject("GameManager").AddComponent<CoinCollectibleController>();

    public void Dispose() => _rt.Dispose();

    private CoinEntity Coin(float z)
    {
        var coin = CoinEntity.Create(null, new Vector3(0f, 0f, z));
        // Initialize has to follow Create, because the controller links the coins that are present
        // and active when it runs.
        _controller.Initialize();
        return coin;
    }

    [Fact]
    public void A_coin_is_a_spinning_gold_disc_standing_above_the_road()
    {
        var coin = Coin(5f);
        _rt.Step(30);

        Assert.Equal(CoinEntity.Height, coin.Transform.Position.Y);
        Assert.True(coin.idleAnimation!.IsPlaying);
        Assert.NotEqual(Quaternion.Identity, coin.visualObject.Transform.LocalRotation);
        var discs = coin.visualObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(discs);
        Assert.All(discs, r => Assert.Same(Primitives.Shared("cylinder"), r.Mesh));
        Assert.Same(_controller, coin.CoinCollectibleController);
    }

    [Fact]
    public void The_player_collects_a_coin_once_with_a_burst_of_sparks()
    {
        var coin = Coin(5f);
        var player = Body(TagNames.PLAYER, new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0.5f));
        _rt.Step();
        // The player's volume reaches only z 0.25, well short of the coin at z 5, so nothing is
        // paid yet.
        Assert.Equal(0, _controller.CollectedCoinCount);

        player.Transform.Position = new Vector3(0f, 1f, 5f);
        _rt.Step();
        Assert.Equal(1, _controller.CollectedCoinCount);
        Assert.False(coin.visualObject.ActiveSelf);
        Assert.Equal(1, coin.coinParticle.PlayCount);
        // The coin's volume stays; leaving and coming back pays nothing more.
        Assert.True(coin.GetComponent<Collider>()!.Enabled);

        // Stepping at z 20 ends the overlap, so the return below is a new entry and not the old
        // contact continuing.
        player.Transform.Position = new Vector3(0f, 1f, 20f);
        _rt.Step();
        player.Transform.Position = new Vector3(0f, 1f, 5f);
        _rt.Step();
        Assert.Equal(1, _controller.CollectedCoinCount);
        Assert.Equal(1, coin.coinParticle.PlayCount);
    }

    [Fact]
    public void The_magnet_pulls_a_coin_in_but_only_the_player_collects_it()
    {
        var coin = Coin(12f);
        var player = Body(TagNames.PLAYER, new Vector3(0f, 1f, -30f), new Vector3(1f, 1f, 0.5f));
        // The magnet is 40 deep: at z -30 it ends at z -10 and misses the coin at 12, while at z 0
        // it reaches z 20 and covers it.
        var magnet = Body(TagNames.MAGNET, new Vector3(0f, 1f, -30f), new Vector3(24f, 5f, 40f));
        _rt.Step();

        magnet.Transform.Position = new Vector3(0f, 1f, 0f);
        _rt.Step(40);
        Assert.Same(magnet.Transform, coin.Transform.Parent);
        Assert.True(Vector3.Distance(coin.Transform.Position, magnet.Transform.Position) < 1e-3f);
        Assert.False(coin.idleAnimation!.IsPlaying);
        Assert.Equal(Vector3.Zero, coin.visualObject.Transform.LocalPosition);
        Assert.True(coin.visualObject.ActiveSelf);
        Assert.Equal(0, _controller.CollectedCoinCount);

        player.Transform.Position = magnet.Transform.Position;
        _rt.Step();
        Assert.Equal(1, _controller.CollectedCoinCount);
        Assert.False(coin.visualObject.ActiveSelf);
    }

    [Fact]
    public void Coins_hidden_when_the_level_is_set_up_are_not_connected()
    {
        var hidden = CoinEntity.Create(null, Vector3.Zero);
        // Hiding must come before the Coin call below, since that call also runs Initialize.
        hidden.GameObject.SetActive(false);
        var shown = Coin(3f);
        Assert.Null(hidden.CoinCollectibleController);
        Assert.Same(_controller, shown.CoinCollectibleController);
    }
}
