namespace Shellstack.Desktop.Tests;

/// <summary>Start-up work on a thread of its own hands back its result, or its own error, on the thread that waits for it.</summary>
public sealed class BackgroundJobTests
{
    [Fact]
    public void The_result_is_made_on_another_thread_and_handed_over()
    {
        int caller = Environment.CurrentManagedThreadId;
        var job = BackgroundJob<(int Thread, string Name)>.Start("test job", () => (Environment.CurrentManagedThreadId, Thread.CurrentThread.Name ?? ""));
        var (worker, name) = job.Finish();
        Assert.NotEqual(caller, worker);
        Assert.Equal("test job", name);
    }

    [Fact]
    public void A_job_that_throws_throws_the_same_error_from_finish_with_its_own_stack()
    {
        var job = BackgroundJob<int>.Start("failing job", () => throw new FileNotFoundException("no font here", "font.ttf"));
        var e = Assert.Throws<FileNotFoundException>(() => job.Finish());
        Assert.Equal("no font here", e.Message);
        Assert.Equal("font.ttf", e.FileName);
        Assert.Contains(nameof(A_job_that_throws_throws_the_same_error_from_finish_with_its_own_stack), e.StackTrace);
    }
}
