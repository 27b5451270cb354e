using Shellstack.Game.Obstacles;
using Shellstack.Game.Tests.Obstacles;
using Shellstack.Game.Tests.Support;
using Xunit.Abstractions;

namespace Shellstack.Game.Tests.Flow;

/// <summary>
/// The first event of its kind in a run (a jump with the whole stack stretching and wobbling
/// back, a slope, a lift, a beaten enemy handing over its shells, a first glue pool) makes no
/// garbage: what it needs is made with the level, its objects and the tween pools. A first world
/// plays the layout through so the process has its code ready; fresh ones then play it again,
/// measured from the approach to well after the event.
/// </summary>
public sealed class FirstRunEventsTests
{
    private readonly ITestOutputHelper _out;

    public FirstRunEventsTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string, string> FirstEvents => new()
    {
        { PlatformTemplates.JumpPadTemplate, "{\"Template\":\"JumpPad\",\"Position\":[0,0,40],\"Fields\":{\"Length\":24}}" },
        { PlatformTemplates.DownhillTemplate, "{\"Template\":\"Downhill\",\"Position\":[0,0,40],\"Fields\":{}}" },
        { PlatformTemplates.LiftTemplate, "{\"Template\":\"Lift\",\"Position\":[0,0,40],\"Fields\":{\"Length\":40,\"Speed\":10}}" },
        { Game.Stack.EnemyEntity.ContactKind, "{\"Template\":\"Enemy\",\"Position\":[0,0,40],\"Fields\":{\"StackCount\":20,\"Damage\":3}}" },
        { ObstacleTemplates.GlueTemplate, "{\"Template\":\"Glue\",\"Position\":[0,0,40],\"Fields\":{\"StickingInterval\":0.5}}" },
    };

    [Theory]
    [MemberData(nameof(FirstEvents))]
    public void The_first_event_of_a_kind_in_a_run_allocates_nothing(string kind, string entry)
    {
        var content = ObstacleWorld.ContentWith("first-" + kind.ToLowerInvariant(), null);
        File.WriteAllText(Path.Combine(content, "levels", "Bare.json"),
            "{\"Layout\":[{\"Template\":\"Road\",\"Position\":[0,0,-20],\"Fields\":{\"Length\":400}}," + entry
            + ",{\"Template\":\"FinishArea\",\"Position\":[0,0,360]}]}");
        Play(content, kind);
        // The least of a few fresh plays: what a run makes at its first event shows in each of
        // them, work the runtime lands on the thread now and then (see SteadyAllocation) in one.
        long bytes = long.MaxValue;
        for (int i = 0; i < 3 && bytes > 0; i++) bytes = Math.Min(bytes, Play(content, kind));
        _out.WriteLine($"{kind}: {bytes} B from the approach to two and a half seconds after the first contact");
        Assert.Equal(0, bytes);
    }

    /// <summary>Walks a fresh world's player into the event and on; the bytes the frames allocated.</summary>
    private static long Play(string content, string kind)
    {
        // Forty shells: a stretch and a wobble of a tall stack, and enough to beat the enemy.
        using var w = new ObstacleWorld(40, o => o.ContentDirectory = content);
        w.MoveTo(0f, 30f);
        w.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120 && w.Contacts(kind) == 0; i++) w.Walk(1);
        bool met = w.Contacts(kind) > 0;
        w.Step(150);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(met, $"the player never met the {kind}");
        return bytes;
    }
}
