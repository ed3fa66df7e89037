namespace Playroom.Desktop;

/// <summary>
/// Start-up work on a new thread of its own rather than the thread pool, which the process has not
/// started yet: starting the pool takes several milliseconds, and the thread made here starts it, beside
/// the main thread, so that the main thread's own first use of the pool finds it ready.
/// </summary>
internal static class OwnThread
{
    public static Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "Start-up" }.Start();
        return done.Task;
    }
}
