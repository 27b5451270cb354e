using System.Numerics;
using Shellstack.Engine;

namespace Shellstack.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly Runtime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class Recorder : Component
    {
        public readonly List<string> Events = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
    }

    private static (GameObject go, Recorder rec) Box(string name, Vector3 pos, bool body)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        go.AddComponent<Collider>().Size = Vector3.One;
        if (body) go.AddComponent<Rigidbody>();
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void Enter_and_exit_fire_once_each_on_both_sides()
    {
        var (mover, moverRec) = Box("mover", new Vector3(0, 0, -3), body: true);
        var (_, wallRec) = Box("wall", Vector3.Zero, body: false);
        for (int i = 0; i < 120; i++)
        {
            mover.Transform.Position += new Vector3(0, 0, 0.1f);
            _rt.Step();
        }
        Assert.Equal(new[] { "enter wall", "exit wall" }, moverRec.Events);
        Assert.Equal(new[] { "enter mover", "exit mover" }, wallRec.Events);
    }

    [Fact]
    public void Two_volumes_without_a_body_never_meet()
    {
        var (_, a) = Box("a", Vector3.Zero, body: false);
        var (_, b) = Box("b", new Vector3(0.2f, 0, 0), body: false);
        _rt.Step();
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void A_child_volume_reports_to_its_body_object_too()
    {
        var player = new GameObject("player");
        player.AddComponent<Rigidbody>();
        var playerRec = player.AddComponent<Recorder>();
        var detector = new GameObject("detector", player.Transform);
        detector.AddComponent<Collider>().Size = new Vector3(2, 2, 2);
        var detectorRec = detector.AddComponent<Recorder>();
        Box("coin", new Vector3(0, 0, 0.5f), body: false);
        _rt.Step();
        Assert.Equal(new[] { "enter coin" }, detectorRec.Events);
        Assert.Equal(new[] { "enter coin" }, playerRec.Events);
    }

    [Fact]
    public void A_switched_off_volume_leaves_without_exit_and_can_enter_again()
    {
        var (_, playerRec) = Box("player", Vector3.Zero, body: true);
        var (piece, _) = Box("piece", Vector3.Zero, body: false);
        _rt.Step();
        piece.GetComponent<Collider>()!.Enabled = false;
        _rt.Step();
        piece.GetComponent<Collider>()!.Enabled = true;
        _rt.Step();
        Assert.Equal(new[] { "enter piece", "enter piece" }, playerRec.Events);
    }

    [Fact]
    public void Free_bodies_fall_under_gravity()
    {
        var go = new GameObject("ball");
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.UseGravity = true;
        for (int i = 0; i < 60; i++) _rt.Step();
        // One second of free fall from rest: about 4.9 units (semi-implicit Euler is a bit more).
        Assert.InRange(go.Transform.Position.Y, -5.1f, -4.8f);
    }
}
