/*
 * Checks when actions passed to MainThread.QueueOnMainThread run, relative to the frames of a
 * GameTestHost. Each test queues actions, steps the host and compares what ran. The queue is
 * static and the driver appears with the first use of MainThread.Instance, so actions can wait
 * before it exists.
 */
using ZelvonTools;

namespace ZelvonDrift.Game.Tests.ServerTime;

public sealed class MainThreadTests : IDisposable
{
    private readonly GameTestHost host = new();

    public MainThreadTests()
    {
        // The static queue outlives a test, so leftovers would run in the next one's first frame;
        // producers may sit on other threads, hence the lock.
        lock (MainThread.actions) MainThread.actions.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Actions_queued_before_the_driver_exists_wait_and_run_in_its_first_frame_in_order()
    {
        var ran = new List<int>();
        var producer = new Thread(() =>
        {
            MainThread.QueueOnMainThread(() => ran.Add(1));
            MainThread.QueueOnMainThread(() => ran.Add(2));
        });
        producer.Start();
        // Join ensures both actions are queued, so an empty list means nothing ran them.
        producer.Join();
        host.Step(3);
        Assert.Empty(ran);

        _ = MainThread.Instance;
        host.Step();
        Assert.Equal([1, 2], ran);
        Assert.Equal("Main Thread", MainThread.instance!.gameObject.name);
    }

    [Fact]
    public void An_action_queued_by_an_action_runs_next_frame_and_a_throwing_action_drops_the_rest_of_its_batch()
    {
        _ = MainThread.Instance;
        var ran = new List<string>();
        MainThread.QueueOnMainThread(() =>
        {
            ran.Add("a");
            MainThread.QueueOnMainThread(() => ran.Add("later"));
        });
        MainThread.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        MainThread.QueueOnMainThread(() => ran.Add("dropped"));
        using var log = Debug.Capture();
        host.Step();
        Assert.Equal(["a"], ran);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("boom"));
        host.Step();
        Assert.Equal(["a", "later"], ran);
        host.Step();
        Assert.Equal(["a", "later"], ran);
    }
}
