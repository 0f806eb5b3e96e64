/*
 * Sends one file load through a loader that reads on a worker thread and checks that its Completed
 * handler runs on the test's own thread, in a later frame. The theory loads a file that was
 * written or one that was merely registered, so success and failure are held to the same rule.
 */
using Zarvo.Platform.Assets;
using Zarvo.Platform.Logging;

namespace Zarvo.Platform.Tests.Assets;

public sealed class AssetLoaderWorkerTests : IDisposable
{
    private readonly AssetRig m_rig = new(readOnWorker: true);

    [Theory]
    [InlineData("Text/Hello", true)]
    [InlineData("Text/Missing", false)]
    public void Files_read_on_a_worker_complete_on_the_main_thread_in_a_later_frame(string key, bool exists)
    {
        m_rig.Write("Text/hello.txt", "hello");
        m_rig.Catalogue.RegisterFile(AssetRig.Guid("hello"), "Text/Hello", FileAssetKind.Text, "Text/hello.txt");
        m_rig.Catalogue.RegisterFile(AssetRig.Guid("missing"), "Text/Missing", FileAssetKind.Text, "Text/missing.txt");
        var mainThread = Environment.CurrentManagedThreadId;
        // No frame or thread has the number -1, so a handler that did not run fails the asserts
        // after the loop.
        var completedOn = -1;
        long completedIn = -1;

        var op = m_rig.Loader.LoadAsync<FileAsset>(key);
        op.Completed += _ =>
        {
            completedOn = Environment.CurrentManagedThreadId;
            completedIn = m_rig.Engine.Time.FrameCount;
        };
        Assert.False(op.IsDone);

        // The worker's read takes real time, which headless frames do not: wait on the wall clock, frame by frame.
        var clock = new Zarvo.Platform.Timing.SystemClock();
        while (!op.IsDone && clock.Seconds < 30)
        {
            // Completion is expected inside a frame run by this thread, so sleeping alone would
            // not finish the operation. A stuck read ends the loop after 30 seconds and fails at
            // the IsDone assert.
            m_rig.Test.Host.RunFrame();
            Thread.Sleep(1);
        }

        Assert.True(op.IsDone);

        Assert.Equal(mainThread, completedOn);
        Assert.True(completedIn >= 1);
        Assert.Equal(exists, op.Succeeded);
        if (exists)
        {
            Assert.Equal("hello", op.Result!.Text);
        }
        else
        {
            Assert.True(m_rig.Log.Contains(LogLevel.Error, "missing.txt"));
        }
    }

    public void Dispose() => m_rig.Dispose();
}
